/*
 * Requests an ability cast, choosing the unit's ability by integer index.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Signal]
public partial interface ISignalUnitCastAbility
{
    void UnitCastAbility(Frame f, EntityHandle unit, int index);
}
