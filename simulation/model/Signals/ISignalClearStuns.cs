/*
 * Requests clearing stuns on one unit, without naming a particular stun.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Signal]
public partial interface ISignalClearStuns
{
    void ClearStuns(Frame f, EntityHandle unit);
}
