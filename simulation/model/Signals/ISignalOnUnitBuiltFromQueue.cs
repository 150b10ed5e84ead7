/*
 * Reports a unit built from a queue, along with its team, card and spawn request.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Signal]
public partial interface ISignalOnUnitBuiltFromQueue
{
    void OnUnitBuiltFromQueue(Frame f, EntityHandle teamEntityRef, EntityHandle entityRef, AssetRefSlottableSpec unitSpec, SpawnUnitRequest spawnUnitRequest);
}
