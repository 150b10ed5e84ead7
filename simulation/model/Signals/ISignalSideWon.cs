using Quantum.Core;

namespace Quantum;

[Signal]
public partial interface ISignalSideWon
{
    void SideWon(Frame f, Side side);
}
