using Quantum.Core;

namespace Quantum;

[Signal]
public partial interface ISignalUnitAttack
{
    void UnitAttack(Frame f, EntityHandle unit);
}
