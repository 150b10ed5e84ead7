/*
 * Declares the signal to stop a unit's aiming, which RangedAttackSystem implements.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Signal]
public partial interface ISignalUnitStopAiming
{
    void UnitStopAiming(Frame f, EntityHandle unit);
}
