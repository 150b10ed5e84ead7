using Quantum.Core;

namespace Quantum;

[Signal]
public partial interface ISignalUnitAimReleased
{
    void UnitAimReleased(Frame f, EntityHandle unit);
}
