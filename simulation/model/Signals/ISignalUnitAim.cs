/*
 * Passes a unit's aim as a two-dimensional vector; ISignalUnitAimReleased ends it.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Signal]
public partial interface ISignalUnitAim
{
    void UnitAim(Frame f, EntityHandle unit, FixedVector2 aim);
}
