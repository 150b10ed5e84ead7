/*
 * Confirms a queued unit to its player; EventFailedUnitAddedToBuildQueue is the failure
 * counterpart.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Event(49)]
public partial class EventUnitAddedToBuildQueue
{
    public PlayerSlot PlayerRef;
}
