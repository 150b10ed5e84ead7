/*
 * Reports one player as ready, identified by slot, not by team.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Signal]
public partial interface ISignalPlayerReady
{
    void PlayerReady(Frame f, PlayerSlot player);
}
