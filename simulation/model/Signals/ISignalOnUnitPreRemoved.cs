/*
 * Signals the stage before unit removal, with the same arguments as ISignalOnUnitRemoved.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Signal]
public partial interface ISignalOnUnitPreRemoved
{
    void OnUnitPreRemoved(Frame f, EntityHandle entityRef, AssetRefSlottableSpec unitSpec);
}
