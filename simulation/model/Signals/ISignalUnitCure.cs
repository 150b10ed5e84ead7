/*
 * Signals a cure, passing the cured unit first and healer second.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Signal]
public partial interface ISignalUnitCure
{
    void UnitCure(Frame f, EntityHandle unit, EntityHandle healer);
}
