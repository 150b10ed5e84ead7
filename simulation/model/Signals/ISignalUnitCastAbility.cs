using Quantum.Core;

namespace Quantum;

[Signal]
public partial interface ISignalUnitCastAbility
{
    void UnitCastAbility(Frame f, EntityHandle unit, int index);
}
