using Quantum.Core;

namespace Quantum;

[Signal]
public partial interface ISignalUnitForceCastAbility
{
    void UnitForceCastAbility(Frame f, EntityHandle unit, int index);
}
