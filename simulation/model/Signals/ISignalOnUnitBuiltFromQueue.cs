using Quantum.Core;

namespace Quantum;

[Signal]
public partial interface ISignalOnUnitBuiltFromQueue
{
    void OnUnitBuiltFromQueue(Frame f, EntityHandle teamEntityRef, EntityHandle entityRef, AssetRefSlottableSpec unitSpec, SpawnUnitRequest spawnUnitRequest);
}
