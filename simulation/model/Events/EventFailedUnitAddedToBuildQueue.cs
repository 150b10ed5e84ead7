/*
 * Reports that a player's unit was not queued, without giving the reason.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Event(50)]
public partial class EventFailedUnitAddedToBuildQueue
{
    public PlayerSlot PlayerRef;
}
