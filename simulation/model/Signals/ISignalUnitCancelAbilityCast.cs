/*
 * Requests cancelling a unit's ability cast, without passing an ability index.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Signal]
public partial interface ISignalUnitCancelAbilityCast
{
    void UnitCancelAbilityCast(Frame f, EntityHandle unit);
}
