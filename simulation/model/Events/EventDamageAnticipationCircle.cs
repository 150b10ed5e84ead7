/*
 * Has the same payload as EventDamageAnticipationBox; only the event type tells the shapes apart.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Event(11)]
public partial class EventDamageAnticipationCircle
{
    public Fixed Radius;
    public FixedVector3 Position;
    public Fixed TimeToLiveFor;
}
