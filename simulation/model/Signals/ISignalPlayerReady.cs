using Quantum.Core;

namespace Quantum;

[Signal]
public partial interface ISignalPlayerReady
{
    void PlayerReady(Frame f, PlayerSlot player);
}
