using Quantum.Core;

namespace Quantum.Systems;

public sealed unsafe class BlockStanceSystem : SystemMainThreadFilter<Frame, BlockStance, Movement>,
    ISignalOnComponentAdded<BlockStance>,
    ISignalActivateBlockStance,
    ISignalDeActivateBlockStance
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
