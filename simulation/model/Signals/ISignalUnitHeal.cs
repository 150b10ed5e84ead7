using Quantum.Core;

namespace Quantum;

[Signal]
public partial interface ISignalUnitHeal
{
    void UnitHeal(Frame f, EntityHandle unit, Fixed healAmount, EntityHandle healer);
}
