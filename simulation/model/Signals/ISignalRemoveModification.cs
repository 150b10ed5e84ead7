/*
 * Signals removal of a UI modification, named by the same reference type as adding.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Signal]
public partial interface ISignalRemoveModification
{
    void RemoveModification(Frame f, AssetRefUIModificationSpec modification);
}
