using Quantum.Core;

namespace Quantum.Systems;

public sealed unsafe class FallingSystem : SystemMainThreadFilter<Frame, Falling, EntityTransform, Health>,
    ISignalOnUnitRemoved
{
    public override void Update(Frame f, EntityHandle entity, Falling* falling, EntityTransform* entityTransform, Health* health)
    {
    }

    public void OnUnitRemoved(Frame f, EntityHandle entityRef, AssetRefSlottableSpec unitSpec)
    {
    }
}
