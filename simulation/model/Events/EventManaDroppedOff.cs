using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Event(48)]
public partial class EventManaDroppedOff
{
    public int Amount;
    public FixedVector3 Position;
    public Side Side;

    /// <summary>The running game this event belongs to (client side).</summary>
    public new DeterministicGame<Frame>? Game => base.Game as DeterministicGame<Frame>;
}
