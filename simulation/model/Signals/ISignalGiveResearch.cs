/*
 * Grants a team research on a card, separately from starting it.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Signal]
public partial interface ISignalGiveResearch
{
    void GiveResearch(Frame f, PlayerSlot playerRef, EntityHandle team, AssetRefSlottableSpec slotSpec);
}
