/*
 * Declares the run signal, carrying a 2D direction, that MovementSystem implements.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Signal]
public partial interface ISignalUnitRun
{
    void UnitRun(Frame f, EntityHandle unit, FixedVector2 direction);
}
