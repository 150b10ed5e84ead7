using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Event(66)]
public partial class EventVibrate
{
    public PlayerSlot LocalPlayer;
    public VibrateAmount VibrateAmount;
    public Direction Direction;

    /// <summary>The running game this event belongs to (client side).</summary>
    public new DeterministicGame<Frame>? Game => base.Game as DeterministicGame<Frame>;
}
