/*
 * Requests research on a card for a team, naming the player too.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Signal]
public partial interface ISignalStartResearch
{
    void StartResearch(Frame f, PlayerSlot playerRef, EntityHandle team, AssetRefSlottableSpec slotSpec);
}
