using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>Raised on verified frames only, so the client sees it once.</summary>
[Event(32, Synced = true)]
public partial class EventOnGameOver
{
    public GameOverState GameOverState;
}
