using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Event(63)]
public partial class EventOnUnitSpawned
{
    public EntityHandle EntityRef;
    public StateBool HasSound;

    /// <summary>The running game this event belongs to (client side).</summary>
    public new DeterministicGame<Frame>? Game => base.Game as DeterministicGame<Frame>;
}
