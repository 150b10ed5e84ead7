/*
 * Signals an attack by one unit, with no target or direction.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Signal]
public partial interface ISignalUnitAttack
{
    void UnitAttack(Frame f, EntityHandle unit);
}
