using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Event(22)]
public partial class EventOnStanceChanged
{
    public EntityHandle Team;

    /// <summary>The running game this event belongs to (client side).</summary>
    public new DeterministicGame<Frame>? Game => base.Game as DeterministicGame<Frame>;
}
