using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Event(28)]
public partial class EventOnGameStart
{
    /// <summary>The running game this event belongs to (client side).</summary>
    public new DeterministicGame<Frame>? Game => base.Game as DeterministicGame<Frame>;
}
