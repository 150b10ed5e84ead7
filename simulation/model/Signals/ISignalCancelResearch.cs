/*
 * Requests cancelling a team's research on one card, without a player.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Signal]
public partial interface ISignalCancelResearch
{
    void CancelResearch(Frame f, EntityHandle team, AssetRefSlottableSpec slotSpec);
}
