using Quantum.Core;

namespace Quantum.Systems;

// Empty members so the list runs before the rules that fill them exist; removed when they arrive.
public sealed unsafe partial class SlowSystem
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
