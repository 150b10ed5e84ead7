using Quantum.Core;

namespace Quantum;

[Signal]
public partial interface ISignalUnitCancelAbilityCast
{
    void UnitCancelAbilityCast(Frame f, EntityHandle unit);
}
