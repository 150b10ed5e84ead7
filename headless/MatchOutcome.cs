using Vallorin.Simulation;

namespace Vallorin.Headless;

public enum MatchEnd
{
    GameOver,
    FailedToStart,
    Stopped,
}

/// <summary>How a headless match ended, on which tick, and who won (<see cref="Side.None"/> unless it ended in a game over).</summary>
public sealed record MatchOutcome(MatchEnd End, Side Winner, int Tick)
{
    /// <summary>The run's last line.</summary>
    public override string ToString() => End switch
    {
        MatchEnd.GameOver => $"GAME OVER winner={Winner} tick={Tick}",
        MatchEnd.FailedToStart => $"FAILED TO START tick={Tick}",
        _ => $"STOPPED tick={Tick}",
    };
}
