using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Event(12)]
public partial class EventDamageAnticipationBox
{
    public Fixed Radius;
    public FixedVector3 Position;
    public Fixed TimeToLiveFor;

    /// <summary>The running game this event belongs to (client side).</summary>
    public new DeterministicGame<Frame>? Game => base.Game as DeterministicGame<Frame>;
}
