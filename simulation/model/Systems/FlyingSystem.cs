using Quantum.Core;

namespace Quantum.Systems;

public sealed unsafe class FlyingSystem : SystemMainThreadFilter<Frame, Flying, EntityTransform>, ISignalOnUnitSpawned
{
    public override void Update(Frame f, EntityHandle entity, Flying* flying, EntityTransform* entityTransform)
    {
    }

    public void OnUnitSpawned(Frame f, EntityHandle entityRef, AssetRefSlottableSpec unitSpec)
    {
    }
}
