using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Event(56)]
public partial class EventParry
{
    public EntityHandle parryEntity;

    /// <summary>The running game this event belongs to (client side).</summary>
    public new DeterministicGame<Frame>? Game => base.Game as DeterministicGame<Frame>;
}
