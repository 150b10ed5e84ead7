/*
 * Mana counterpart of EventGoldDroppedOff; the event type alone tells the resources apart.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Event(48)]
public partial class EventManaDroppedOff
{
    public int Amount;
    public FixedVector3 Position;
    public Side Side;
}
