/*
 * Reports a failed spell activation to one player, with no reason or card.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Event(53)]
public partial class EventFailedSpellActivated
{
    public PlayerSlot PlayerRef;
}
