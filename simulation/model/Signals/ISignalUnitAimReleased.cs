/*
 * Signals that a unit's aim is released, without a final aim vector.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Signal]
public partial interface ISignalUnitAimReleased
{
    void UnitAimReleased(Frame f, EntityHandle unit);
}
