using Quantum.Core;

namespace Quantum.Systems;

public sealed unsafe class IdleStandVariationSystem : SystemMainThreadFilter<Frame, IdleStandVariations>,
    ISignalOnComponentAdded<IdleStandVariations>
{
    public override void Update(Frame f, EntityHandle entity, IdleStandVariations* idleStandVariations)
    {
    }

    public void OnAdded(FrameBase frame, EntityHandle entity, IdleStandVariations* component)
    {
    }
}
