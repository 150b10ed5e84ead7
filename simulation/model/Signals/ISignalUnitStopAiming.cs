using Quantum.Core;

namespace Quantum;

[Signal]
public partial interface ISignalUnitStopAiming
{
    void UnitStopAiming(Frame f, EntityHandle unit);
}
