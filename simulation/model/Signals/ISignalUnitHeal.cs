/*
 * Declares the heal signal, carrying amount and healer, that HealthSystem implements.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Signal]
public partial interface ISignalUnitHeal
{
    void UnitHeal(Frame f, EntityHandle unit, Fixed healAmount, EntityHandle healer);
}
