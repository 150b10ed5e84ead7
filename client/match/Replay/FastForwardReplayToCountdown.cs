using Vallorin.Presentation;

namespace Vallorin.Match.Replay;

/// <summary>
/// Part of the match interface: in a replay, steps the session a second further each frame until every player has
/// joined and is ready, so a replay's joining phase passes at once; elsewhere it removes itself.
/// </summary>
public sealed class FastForwardReplayToCountdown : FrameView
{
    protected override unsafe void Update()
    {
        var runner = MatchViewContext.Current.Runner;
        if (PredictedFrame is not { } frame || runner is null)
        {
            return;
        }
        if (!runner.Session.IsReplay || (frame.Global->HasAllPlayersJoined && frame.Global->HasAllPlayersReady))
        {
            Destroy(this);
            return;
        }
        runner.Session.ExtraStep(1.0);
    }
}
