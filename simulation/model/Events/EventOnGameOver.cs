using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>Raised on verified frames only, so the client sees it once.</summary>
[Event(32, Synced = true)]
public partial class EventOnGameOver
{
    public GameOverState GameOverState;

    /// <summary>The running game this event belongs to (client side).</summary>
    public new DeterministicGame<Frame>? Game => base.Game as DeterministicGame<Frame>;
}
