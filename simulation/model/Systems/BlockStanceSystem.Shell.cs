using Quantum.Core;

namespace Quantum.Systems;

// Empty members so the list runs before the rules that fill them exist; removed when they arrive.
public sealed unsafe partial class BlockStanceSystem
{
    public override void Update(Frame f, EntityHandle entity, BlockStance* blockStance, Movement* movement)
    {
    }

    public void OnAdded(FrameBase frame, EntityHandle entity, BlockStance* component)
    {
    }

    public void ActivateBlockStance(Frame f, EntityHandle EntityRef)
    {
    }

    public void DeActivateBlockStance(Frame f, EntityHandle EntityRef)
    {
    }
}
