using Quantum.Core;

namespace Quantum.Systems;

public sealed unsafe class ArriveAtFormationAnimationSystem : SystemMainThreadFilter<Frame, ArriveAtFormationVariations>,
    ISignalOnComponentAdded<ArriveAtFormationVariations>
{
    public override void Update(Frame f, EntityHandle entity, ArriveAtFormationVariations* arriveAtFormationVariations)
    {
    }

    public void OnAdded(FrameBase frame, EntityHandle entity, ArriveAtFormationVariations* component)
    {
    }
}
