using Quantum.Core;

namespace Quantum;

[Signal]
public partial interface ISignalOnUnitPushBack
{
    void OnUnitPushBack(Frame f, EntityHandle entityRef, Fixed pushPower, Direction direction);
}
