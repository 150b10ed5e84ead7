/*
 * Signals that a UI modification, passed by asset reference, is added.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Signal]
public partial interface ISignalAddModification
{
    void AddModification(Frame f, AssetRefUIModificationSpec modification);
}
