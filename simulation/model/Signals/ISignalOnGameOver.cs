/*
 * Announces the game's end; the winner is not an argument here.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Signal]
public partial interface ISignalOnGameOver
{
    void OnGameOver(Frame f);
}
