using Quantum.Core;

namespace Quantum;

[Signal]
public partial interface ISignalUnitFaceDirection
{
    void UnitFaceDirection(Frame f, EntityHandle unit, Direction direction);
}
