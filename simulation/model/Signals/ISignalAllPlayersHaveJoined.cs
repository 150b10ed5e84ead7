using Quantum.Core;

namespace Quantum;

[Signal]
public partial interface ISignalAllPlayersHaveJoined
{
    void AllPlayersHaveJoined(Frame f);
}
