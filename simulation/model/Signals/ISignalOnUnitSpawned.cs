/*
 * Announces a spawned unit with its card; no label is passed.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Signal]
public partial interface ISignalOnUnitSpawned
{
    void OnUnitSpawned(Frame f, EntityHandle entityRef, AssetRefSlottableSpec unitSpec);
}
