using Quantum.Core;

namespace Quantum.Systems;

public sealed class TeamSystem : SystemMainThread<Frame>, ISignalResign, ISignalOnUnitRemoved, ISignalOnUnitSpawned
{
    public override void Update(Frame f)
    {
    }

    public void Resign(Frame f, EntityHandle team, PlayerSlot playerRef)
    {
    }

    public void OnUnitRemoved(Frame f, EntityHandle entityRef, AssetRefSlottableSpec unitSpec)
    {
    }

    public void OnUnitSpawned(Frame f, EntityHandle entityRef, AssetRefSlottableSpec unitSpec)
    {
    }
}
