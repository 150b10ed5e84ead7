using Quantum.Core;

namespace Quantum;

[Signal]
public partial interface ISignalSpawnUnit
{
    void SpawnUnit(Frame f, EntityHandle teamEntityRef, AssetRefSlottableSpec slottableSpecRef, SpawnUnitRequest spawnUnitRequest);
}
