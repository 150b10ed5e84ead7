using Quantum.Core;

namespace Quantum.Systems;

public sealed unsafe class SpawnUnitSystem : SystemMainThreadFilter<Frame, EntityTransform, Team, UnitSpawner>,
    ISignalOnGameInit,
    ISignalAddBuildQueue,
    ISignalSpawnUnit,
    ISignalBuildUnit,
    ISignalCancelBuildUnit,
    ISignalOnUnitRemoved
{
    public override void Update(Frame f, EntityHandle entity, EntityTransform* entityTransform, Team* team, UnitSpawner* unitSpawner)
    {
    }

    public void OnGameInit(Frame f)
    {
    }

    public void AddBuildQueue(Frame f, EntityHandle teamEntityRef, AssetRefTagSpec TagSpecFilter)
    {
    }

    public void SpawnUnit(Frame f, EntityHandle teamEntityRef, AssetRefSlottableSpec slottableSpecRef, SpawnUnitRequest spawnUnitRequest)
    {
    }

    public void BuildUnit(Frame f, PlayerSlot playerRef, EntityHandle team, AssetRefSlottableSpec unitSpec, BuildUnitParams buildUnitParams)
    {
    }

    public void CancelBuildUnit(Frame f, EntityHandle team, AssetRefSlottableSpec unitSpec, PlayerSlot playerRef)
    {
    }

    public void OnUnitRemoved(Frame f, EntityHandle entityRef, AssetRefSlottableSpec unitSpec)
    {
    }
}
