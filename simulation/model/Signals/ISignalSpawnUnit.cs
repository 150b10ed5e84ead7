/*
 * Requests a unit spawn from team and card, with the remaining options in SpawnUnitRequest.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Signal]
public partial interface ISignalSpawnUnit
{
    void SpawnUnit(Frame f, EntityHandle teamEntityRef, AssetRefSlottableSpec slottableSpecRef, SpawnUnitRequest spawnUnitRequest);
}
