/*
 * Announces that all players have joined, carrying only the frame.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Signal]
public partial interface ISignalAllPlayersHaveJoined
{
    void AllPlayersHaveJoined(Frame f);
}
