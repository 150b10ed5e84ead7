using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Event(11)]
public partial class EventDamageAnticipationCircle
{
    public Fixed Radius;
    public FixedVector3 Position;
    public Fixed TimeToLiveFor;

    /// <summary>The running game this event belongs to (client side).</summary>
    public new DeterministicGame<Frame>? Game => base.Game as DeterministicGame<Frame>;
}
