/*
 * Requests a stun on a unit, with fixed-point duration and direction.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Signal]
public partial interface ISignalStun
{
    void Stun(Frame f, EntityHandle unit, Fixed stunTime, Direction direction);
}
