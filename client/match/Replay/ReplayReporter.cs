using System.Diagnostics;
using Vallorin.Deterministic;
using Vallorin.Engine;
using Vallorin.Framework.DataAssets.EventChannels;
using Vallorin.Menu;
using Vallorin.Online;
using Vallorin.Presentation;
using Vallorin.Simulation;
using EngineLogLevel = Vallorin.Engine.LogLevel;

namespace Vallorin.Match.Replay;

/// <summary>
/// Saves the replay of every match the player played, when it is over: not a replay, not a spectated match, and
/// not a match that ended before it started. Reports the folder, then the size, then that the save is complete.
/// It follows the match its engine's views read, so a new match (or a rewind) is heard without a new component.
/// </summary>
public sealed class ReplayReporter : Behaviour
{
    public StringEventChannel? onReportReplaySaveLocation;
    public LongEventChannel? onReportReplayFileSize;
    public VoidEventChannel? onFinalizeReplay;

    /// <summary>Where analytics events go; the engine's tracker when unset.</summary>
    public EventTracker? tracker;

    /// <summary>The folder whose "replays" the saves go under; the profile's data folder when unset.</summary>
    public string? dataFolder;

    [NonSerialized] private DeterministicGame? _game;
    [NonSerialized] private EventSubscription? _gameOver;

    /// <summary>The save of the last game over heard, while it runs and after; null before any.</summary>
    public Task? LastSave { get; private set; }

    protected override void Start() => Follow();

    // Before the runner steps in the frame, so a match that began since the last frame is heard from its first tick.
    protected override void Update() => Follow();

    protected override void OnDestroy()
    {
        _gameOver?.Dispose();
        _gameOver = null;
        _game = null;
    }

    public void UpdateGameOver(EventOnGameOver ev)
    {
        ArgumentNullException.ThrowIfNull(ev);
        var game = ev.Game as DeterministicGame ?? _game;
        if (game is null || game.Session.IsReplay || game.Session.IsSpectating || !ev.GameOverState.GameStarted)
        {
            return;
        }
        LastSave = SaveReplay(game);
    }

    /// <summary>Saves <paramref name="game"/>'s replay and raises the three channels; a failed save raises none.</summary>
    public async Task SaveReplay(DeterministicGame game)
    {
        ArgumentNullException.ThrowIfNull(game);
        var analytics = tracker ?? Engine.Engine.Current.Context.Get<EventTracker>();
        var log = Engine.Engine.Current.Log;
        analytics.Track("replay_initiate_save_to_disk");
        var watch = Stopwatch.StartNew();
        ReplaySave save;
        try
        {
            save = await ReplaySaveSystem.SaveReplay(game, dataFolder).ConfigureAwait(true);
        }
        catch (UnauthorizedAccessException e)
        {
            Log.Info($"Was unable to write replay file: {e.Message}");
            return;
        }
        catch (IOException e)
        {
            NotificationPopup.Show(ReplaySaveSystem.UnableToSaveReplay);
            log.Write(EngineLogLevel.Error, $"Unable to save replay file: {e.Message}");
            return;
        }
        catch (InvalidOperationException e)
        {
            // The session kept no recording to save.
            log.Write(EngineLogLevel.Error, $"Unable to save replay file: {e.Message}");
            return;
        }
        // Whole seconds in all: a save taking 61 s says 61, not the 1 of its last minute.
        var seconds = (int)watch.Elapsed.TotalSeconds;
        log.Write(EngineLogLevel.Message, FormattableString.Invariant($"Time to write file: {seconds}"));
        log.Write(EngineLogLevel.Message, FormattableString.Invariant($"File size: {save.Size}"));
        analytics.Track("replay_finish_save_to_disk", new Dictionary<string, object> { ["seconds"] = seconds, ["size"] = save.Size });
        onReportReplaySaveLocation?.Raise(save.Folder);
        onReportReplayFileSize?.Raise(save.Size);
        onFinalizeReplay?.Raise();
    }

    private void Follow()
    {
        var game = MatchViewContext.Current.Game;
        if (ReferenceEquals(game, _game))
        {
            return;
        }
        _gameOver?.Dispose();
        _game = game;
        _gameOver = game?.Events.Subscribe<EventOnGameOver>(this, UpdateGameOver);
    }
}
