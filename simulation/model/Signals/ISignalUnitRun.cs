using Quantum.Core;

namespace Quantum;

[Signal]
public partial interface ISignalUnitRun
{
    void UnitRun(Frame f, EntityHandle unit, FixedVector2 direction);
}
