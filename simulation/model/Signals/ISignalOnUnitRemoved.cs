/*
 * Signals a unit's removal, passing its card alongside the entity handle.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Signal]
public partial interface ISignalOnUnitRemoved
{
    void OnUnitRemoved(Frame f, EntityHandle entityRef, AssetRefSlottableSpec unitSpec);
}
