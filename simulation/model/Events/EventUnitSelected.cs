using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Event(60)]
public partial class EventUnitSelected
{
    public EntityHandle Unit;
    public PlayerSlot Player;

    /// <summary>The running game this event belongs to (client side).</summary>
    public new DeterministicGame<Frame>? Game => base.Game as DeterministicGame<Frame>;
}
