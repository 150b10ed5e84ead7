/*
 * Tells listeners which side a player slot has been given.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Event(43)]
public partial class EventSideSet
{
    public PlayerSlot PlayerRef;
    public Side Side;
}
