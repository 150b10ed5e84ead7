using Quantum.Core;

namespace Quantum.Systems;

public sealed unsafe class SlowSystem : SystemMainThreadFilter<Frame, Slow, Movement, SpineAnimator>,
    ISignalOnComponentRemoved<Slow>,
    ISignalOnUnitRemoved
{
    public override void Update(Frame f, EntityHandle entity, Slow* slow, Movement* movement, SpineAnimator* spineAnimator)
    {
    }

    public void OnRemoved(FrameBase frame, EntityHandle entity, Slow* component)
    {
    }

    public void OnUnitRemoved(Frame f, EntityHandle entityRef, AssetRefSlottableSpec unitSpec)
    {
    }
}
