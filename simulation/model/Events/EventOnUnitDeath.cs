using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Event(62)]
public partial class EventOnUnitDeath
{
    public EntityHandle EntityRef;

    /// <summary>The running game this event belongs to (client side).</summary>
    public new DeterministicGame<Frame>? Game => base.Game as DeterministicGame<Frame>;
}
