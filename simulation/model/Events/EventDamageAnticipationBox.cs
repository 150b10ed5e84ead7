/*
 * Announces expected damage around a position, sized by a single Radius and time-limited.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Event(12)]
public partial class EventDamageAnticipationBox
{
    public Fixed Radius;
    public FixedVector3 Position;
    public Fixed TimeToLiveFor;
}
