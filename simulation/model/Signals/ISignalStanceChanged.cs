/*
 * Reports a team's stance change, passing one stance and no previous value.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Signal]
public partial interface ISignalStanceChanged
{
    void StanceChanged(Frame f, EntityHandle teamEntityRef, Stance stance);
}
