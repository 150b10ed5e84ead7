/*
 * Requests that a unit face a direction, without moving or aiming arguments.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Signal]
public partial interface ISignalUnitFaceDirection
{
    void UnitFaceDirection(Frame f, EntityHandle unit, Direction direction);
}
