using Quantum.Core;

namespace Quantum.Systems;

// Empty members so the list runs before the rules that fill them exist; removed when they arrive.
public sealed unsafe partial class BuffSystem
{
    public override void Update(Frame f)
    {
    }

    public void OnAdded(FrameBase frame, EntityHandle entity, RangedAttackBuff* component)
    {
    }

    public void OnAdded(FrameBase frame, EntityHandle entity, PravenorBuff* component)
    {
    }

    public void OnAdded(FrameBase frame, EntityHandle entity, MinerHustle* component)
    {
    }

    public void OnRemoved(FrameBase frame, EntityHandle entity, RangedAttackBuff* component)
    {
    }

    public void OnRemoved(FrameBase frame, EntityHandle entity, PravenorBuff* component)
    {
    }

    public void OnRemoved(FrameBase frame, EntityHandle entity, MinerHustle* component)
    {
    }
}
