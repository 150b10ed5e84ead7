/*
 * Reports a successful cast with player, team and card, unlike the failure event.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Event(52)]
public partial class EventSpellActivated
{
    public PlayerSlot PlayerRef;
    public EntityHandle TeamEntityRef;
    public AssetRefSlottableSpec AssetRefSlottableSpec;
}
