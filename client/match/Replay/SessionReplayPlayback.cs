using Vallorin.Deterministic;
using Vallorin.Engine;
using Vallorin.Framework.DataAssets.EventChannels;
using Vallorin.Menu;
using Vallorin.Presentation;
using Vallorin.Simulation;

namespace Vallorin.Match.Replay;

/// <summary>
/// The session's replay playback: starts records through <see cref="ReplayData"/> (a record that cannot play gives
/// the "Unable to load replay" toast and leaves the running match alone), sets the speed of the running replay, and
/// rewinds a replay or a live match into a replay of itself.
/// </summary>
public sealed class SessionReplayPlayback : IReplayPlayback
{
    private readonly ReplayData _data;
    private readonly TimeState _time;
    private ReplayPlayback? _playback;

    public SessionReplayPlayback(ReplayData data, TimeState time)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(time);
        _data = data;
        _time = time;
    }

    /// <summary>The playback of the replay this started last, while its runner is the running one.</summary>
    public ReplayPlayback? Current => _playback is { } playback && ReferenceEquals(MatchRunner.Default, playback.Runner) && playback.Runner.IsRunning ? playback : null;

    public void StartReplayWithLoadingScreen(ReplayRecord record)
    {
        ArgumentNullException.ThrowIfNull(record);
        Start(record);
    }

    public void SetPlaybackState(ReplayPlaybackState state)
    {
        var wanted = (PlaybackState)state;
        if (Current is { } playback)
        {
            playback.SetState(wanted);
            return;
        }
        // The battle simulator shows the controls on a live match: the speeds act on the time scale alone.
        _time.timeScale = wanted switch
        {
            PlaybackState.Paused => 0,
            PlaybackState.FastForward => ReplayPlayback.FastForwardSpeed,
            PlaybackState.Play => ReplayPlayback.PlaySpeed,
            _ => _time.timeScale,
        };
    }

    public void Rewind()
    {
        if (MatchRunner.Default is not { } current)
        {
            // Nothing runs (the match was left): the kept replay, if any, plays again. No marker without a match
            // to follow it, or the menu would stay held back.
            if (_data.currentReplayFile is not { } kept) return;
            RewindSkipLoadingScreen.Create();
            if (Start(kept) is null) RemoveMarkers();
            return;
        }
        try
        {
            ReplayPlayback.Rewind(current, _data.currentReplayFile, record => Start(record) ?? throw new ReplayFormatException("Replay", "cannot be played"));
        }
        catch (ReplayFormatException)
        {
            // Start has shown the toast; the marker must not hold the menu back now that no match follows.
            RemoveMarkers();
        }
        catch (InvalidOperationException e)
        {
            // The running game kept no recording to rewind into.
            Debug.LogWarning("Nothing to rewind: " + e.Message);
            RemoveMarkers();
        }
    }

    public bool ShouldShowPlaybackControls()
    {
        if (MatchRunner.Default is not { } runner) return false;
        if (runner.Session.IsReplay) return true;
        var frame = (runner.Game as DeterministicGame<Frame>)?.Frames.Predicted;
        return frame is not null && frame.FindAsset<GameTypeSpec>(frame.RuntimeConfig.AssetRefGameTypeSpec.Id) is { IsBattleSimulator: true };
    }

    private MatchRunner? Start(ReplayRecord record)
    {
        MatchRunner runner;
        try
        {
            runner = _data.StartReplayWithLoadingScreen(record);
        }
        catch (ReplayFormatException e)
        {
            Debug.LogWarning(e.Message);
            NotificationPopup.Show(ReplaySaveSystem.UnableToLoadReplay);
            return null;
        }
        _playback = new ReplayPlayback(runner, record, _time);
        // Every replay starts playing, whatever speed the last one was left at.
        _playback.SetState(PlaybackState.Play);
        return runner;
    }

    private static void RemoveMarkers()
    {
        foreach (var marker in EngineObject.FindObjectsOfType<RewindSkipLoadingScreen>()) EngineObject.Destroy(marker.gameObject);
    }
}

/// <summary>Answers the rewind buttons: the engine's replay playback rewinds the running replay or match.</summary>
public sealed class RewindController : Behaviour
{
    public VoidEventChannel? onRewindRequested;
    private Action? _rewind;

    protected override void Start()
    {
        _rewind = RewindRequested;
        onRewindRequested?.Register(_rewind);
    }

    protected override void OnDestroy()
    {
        if (_rewind != null) onRewindRequested?.UnRegister(_rewind);
    }

    public void RewindRequested() => ReplayPlaybackSeam.Current.Rewind();
}
