using Quantum.Core;

namespace Quantum.Systems;

public sealed unsafe class BuffSystem : SystemMainThread<Frame>,
    ISignalOnComponentAdded<RangedAttackBuff>,
    ISignalOnComponentAdded<PravenorBuff>,
    ISignalOnComponentAdded<MinerHustle>,
    ISignalOnComponentRemoved<RangedAttackBuff>,
    ISignalOnComponentRemoved<PravenorBuff>,
    ISignalOnComponentRemoved<MinerHustle>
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
