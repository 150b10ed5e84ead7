/*
 * Commands one entity to hold position at a given x coordinate.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Signal]
public partial interface ISignalCommandManualHoldPosition
{
    void CommandManualHoldPosition(Frame f, EntityHandle entityRef, Fixed holdPositionX);
}
