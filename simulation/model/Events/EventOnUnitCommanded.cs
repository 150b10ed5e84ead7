using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Event(65)]
public partial class EventOnUnitCommanded
{
    public EntityHandle EntityRef;
    public int EntityRefVersion;

    /// <summary>The running game this event belongs to (client side).</summary>
    public new DeterministicGame<Frame>? Game => base.Game as DeterministicGame<Frame>;
}
