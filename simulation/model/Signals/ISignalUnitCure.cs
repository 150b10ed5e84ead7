using Quantum.Core;

namespace Quantum;

[Signal]
public partial interface ISignalUnitCure
{
    void UnitCure(Frame f, EntityHandle unit, EntityHandle healer);
}
