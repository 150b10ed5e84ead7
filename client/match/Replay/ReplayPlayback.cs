using Vallorin.Deterministic;
using Vallorin.Engine;
using Vallorin.Presentation;
using Vallorin.Simulation;

namespace Vallorin.Match.Replay;

/// <summary>The playback buttons' states, with the time scale each sets.</summary>
public enum PlaybackState
{
    Paused = 0,
    Play = 1,
    FastForward = 2,
}

/// <summary>
/// Plays a replay's runner: speed through its engine's time scale (a replay runs on the engine's frame time),
/// pause, and a rewind that restarts the session from its record and steps it at once to the tick asked for. The
/// match interface's replay controls call this; it holds nothing process-wide.
/// </summary>
public sealed class ReplayPlayback
{
    public const string RunnerId = "REPLAY";
    public const float PlaySpeed = 1f;
    public const float FastForwardSpeed = 2.5f;

    private readonly TimeState _time;

    public ReplayPlayback(MatchRunner runner, ReplayRecord record, TimeState time)
    {
        ArgumentNullException.ThrowIfNull(runner);
        ArgumentNullException.ThrowIfNull(record);
        ArgumentNullException.ThrowIfNull(time);
        if (!runner.Session.IsReplay)
        {
            throw new ArgumentException("Only a replay's runner can be played back.", nameof(runner));
        }
        Runner = runner;
        Record = record;
        _time = time;
    }

    public MatchRunner Runner { get; }

    public ReplayRecord Record { get; }

    public PlaybackState State { get; private set; } = PlaybackState.Play;

    /// <summary>The engine's time scale: 0 paused, 1 playing, 2.5 fast forward, or what <see cref="SetSpeed"/> set.</summary>
    public float Speed => _time.timeScale;

    /// <summary>The tick the replay shows.</summary>
    public int Tick => Runner.Session.VerifiedTick;

    public int FirstTick => Record.InitialFrame;

    public int LastTick => Record.LastTick;

    public bool IsFinished => Runner.Session.IsReplayFinished;

    /// <summary>The playback for <paramref name="runner"/> on the current engine's time.</summary>
    public static ReplayPlayback For(MatchRunner runner, ReplayRecord record) => new(runner, record, Engine.Engine.Current.Time);

    /// <summary>
    /// How a replay runner starts: the record's own configuration and player count, nobody local, nothing
    /// recorded, on the engine's frame time so the time scale sets its speed.
    /// </summary>
    public static SessionStartParameters StartParameters(ReplayRecord record, IFrameAssetServices? assets)
    {
        ArgumentNullException.ThrowIfNull(record);
        return new SessionStartParameters
        {
            RunnerId = RunnerId,
            Mode = DeterministicGameMode.Replay,
            Replay = record,
            LocalPlayerCount = 0,
            Recording = RecordingFlags.None,
            TimeSource = SessionTimeSource.EngineTime,
            AssetServices = assets,
            // Views subscribe with themselves as owner; their subscriptions end when they are destroyed.
            Events = ViewEventDispatcher.Create(),
        };
    }

    /// <summary>
    /// Starts the game's runner for <paramref name="record"/> (see <see cref="StartParameters"/>), once what it names
    /// is known to be loaded: a record that was never read from a file is checked here as the reader checks it.
    /// </summary>
    public static MatchRunner Start(ReplayRecord record, IFrameAssetServices? assets)
    {
        ArgumentNullException.ThrowIfNull(record);
        record.Validate();
        ReplayContent.Check(record, assets?.Catalog ?? AssetCatalog.Empty);
        return MatchRunner.Start(new SimulationGameDefinition(), StartParameters(record, assets));
    }

    public void SetState(PlaybackState state)
    {
        switch (state)
        {
            case PlaybackState.Paused:
                _time.timeScale = 0;
                break;
            case PlaybackState.Play:
                _time.timeScale = PlaySpeed;
                break;
            case PlaybackState.FastForward:
                _time.timeScale = FastForwardSpeed;
                break;
            default:
                return;
        }
        State = state;
    }

    /// <summary>Any speed of 0 or more; 0 is paused, 1 playing, anything else counts as fast forward.</summary>
    public void SetSpeed(float speed)
    {
        if (!(speed >= 0) || float.IsInfinity(speed))
        {
            throw new ArgumentOutOfRangeException(nameof(speed), speed, "a speed is 0 or more");
        }
        _time.timeScale = speed;
        State = speed == 0 ? PlaybackState.Paused : speed == PlaySpeed ? PlaybackState.Play : PlaybackState.FastForward;
    }

    public void Pause() => SetState(PlaybackState.Paused);

    public void Resume() => SetState(PlaybackState.Play);

    public void FastForward() => SetState(PlaybackState.FastForward);

    /// <summary>
    /// Shows <paramref name="tick"/> (kept within the recording): a tick behind the one shown restarts the session
    /// from its record first; then the ticks up to it are simulated at once, whatever the speed or pause.
    /// </summary>
    public void RewindTo(int tick)
    {
        var target = Math.Clamp(tick, FirstTick, LastTick);
        var session = Runner.Session;
        if (target < session.VerifiedTick)
        {
            session.Restart();
        }
        var ahead = target - session.VerifiedTick;
        if (ahead <= 0)
        {
            return;
        }
        // The engine clock forgets time beyond a second ahead; a hand-stepped clock takes every tick asked for.
        var source = session.TimeSource;
        session.TimeSource = SessionTimeSource.Manual;
        try
        {
            session.Advance(ahead);
        }
        finally
        {
            session.TimeSource = source;
        }
    }

    /// <summary>Back to the replay's start, playing.</summary>
    public void Restart()
    {
        RewindTo(FirstTick);
        Resume();
    }

    /// <summary>
    /// The rewind of the match interface: a replay starts again from <paramref name="keptReplay"/>, a live match
    /// becomes a replay of its own recording from its first tick. Every runner is shut down first, and the marker
    /// that keeps the menu from loading in between is made either way; null when there is nothing to replay.
    /// </summary>
    public static MatchRunner? Rewind(MatchRunner current, ReplayRecord? keptReplay, Func<ReplayRecord, MatchRunner> start)
    {
        ArgumentNullException.ThrowIfNull(current);
        ArgumentNullException.ThrowIfNull(start);
        var record = current.Session.IsReplay ? keptReplay : current.Game.GetRecordedReplay();
        RewindSkipLoadingScreen.Create();
        if (record is null)
        {
            return null;
        }
        MatchRunner.ShutdownAll(immediate: true);
        return start(record);
    }
}
