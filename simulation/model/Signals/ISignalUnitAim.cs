using Quantum.Core;

namespace Quantum;

[Signal]
public partial interface ISignalUnitAim
{
    void UnitAim(Frame f, EntityHandle unit, FixedVector2 aim);
}
