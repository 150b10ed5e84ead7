using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

/// <summary>Waits for every player to join and get ready, runs the start countdown, and starts or fails the match.</summary>
public sealed unsafe class GameStartSystem : SystemMainThread<Frame>
{
    public const string JoinTimeoutMessage = "Failed to start game because of user join timeout";

    public const string LoadTimeoutMessage = "Failed to start game because of user load timeout";

    public override void Update(Frame f)
    {
        var globals = f.Global;
        if (globals->HasGameStarted)
        {
            return;
        }
        var config = f.SimulationConfig;
        if (!globals->HasAllPlayersJoined)
        {
            // Counted in frames from the first frame of the match.
            if (f.Number > config.SecondsForUserJoinTimeout * f.SessionConfig.UpdateFPS)
            {
                FailToStart(f, JoinTimeoutMessage);
            }
            return;
        }
        globals->SecondsThatAllPlayersHaveBeenJoined += globals->DeltaTime;
        if (!globals->HasAllPlayersReady)
        {
            // Counted from the moment all players joined.
            if ((Fixed)config.SecondsForUserLoadTimeout < globals->SecondsThatAllPlayersHaveBeenJoined)
            {
                FailToStart(f, LoadTimeoutMessage);
            }
            return;
        }
        globals->SecondsThatAllPlayersHaveBeenLoaded += globals->DeltaTime;
        if (ShouldSkipStartOfGameCountdown(f, f.FindAsset(f.RuntimeConfig.AssetRefGameTypeSpec))
            || (Fixed)config.SecondsToWaitAtStartOfGame < globals->SecondsThatAllPlayersHaveBeenLoaded)
        {
            // The init handlers still see the game as not started.
            f.Signals.OnGameInit();
            globals->HasGameStarted = true;
            f.Events.OnGameStart();
            if (globals->GameFeatures.ShowGameObjectiveMessage)
            {
                f.Events.ShowGameObjectiveMessage();
            }
        }
        var secondsLeft = config.SecondsToWaitAtStartOfGame - globals->SecondsThatAllPlayersHaveBeenLoaded.AsInt;
        if (secondsLeft != globals->LastSecondCountdownEventSent)
        {
            globals->LastSecondCountdownEventSent = secondsLeft;
            f.Events.GameStartCountdownSound(secondsLeft);
        }
    }

    public static bool ShouldSkipStartOfGameCountdown(Frame f, GameTypeSpec? gameType)
        => f.Global->GameFeatures.HideMatchCountdownIntroduction
           || gameType is { SkipsStartOfGameCountdown: true }
           || f.RuntimeConfig.SkipStartOfGameCountdown;

    /// <summary>The objective line the match interface shows.</summary>
    public static string GetGameObjectiveMessage(Frame f)
        => f.Global->GameFeatures.AmbushWinCondition.IsAmbush ? "Survive the Ambush" : "Destroy the enemy Statue";

    /// <summary>A failed start is terminal but not a game over: it repeats on every later tick, event and error line alike.</summary>
    private static void FailToStart(Frame f, string message)
    {
        f.Global->HasPlayerFailedToJoin = true;
        f.Global->IsGameOver = true;
        Log.Error(message);
        f.Events.OnGameFailedToStart();
    }
}
