/*
 * Declares the forced ability cast signal that AbilitySystem implements.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Signal]
public partial interface ISignalUnitForceCastAbility
{
    void UnitForceCastAbility(Frame f, EntityHandle unit, int index);
}
