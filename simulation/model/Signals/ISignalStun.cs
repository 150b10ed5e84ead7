using Quantum.Core;

namespace Quantum;

[Signal]
public partial interface ISignalStun
{
    void Stun(Frame f, EntityHandle unit, Fixed stunTime, Direction direction);
}
