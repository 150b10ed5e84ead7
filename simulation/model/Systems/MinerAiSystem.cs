using Quantum.Core;

namespace Quantum.Systems;

public sealed class MinerAiSystem : SystemMainThread<Frame>, ISignalOnUnitRemoved
{
    public override void Update(Frame f)
    {
    }

    public void OnUnitRemoved(Frame f, EntityHandle entityRef, AssetRefSlottableSpec unitSpec)
    {
    }
}
