namespace Vallorin.Deterministic;

/// <summary>
/// Owns a running game and steps its session once per rendered frame. Runners are process-wide: the first
/// one started while none is the default becomes <see cref="Default"/>, and several may run side by side
/// (several clients in one test process).
/// </summary>
public sealed class MatchRunner
{
    private static readonly Lock Gate = new();
    private static readonly List<MatchRunner> Running = [];
    private static MatchRunner? _default;

    private readonly CallbackUpdateView _updateView;
    private bool _updating;
    private bool _shutdownRequested;

    private MatchRunner(string? id, string clientId, DeterministicSession session)
    {
        Id = id;
        ClientId = clientId;
        Session = session;
        _updateView = new CallbackUpdateView(session.Game);
    }

    /// <summary>The process-wide default runner, or null when none runs.</summary>
    public static MatchRunner? Default
    {
        get
        {
            lock (Gate)
            {
                return _default;
            }
        }
    }

    /// <summary>Every running runner, in start order.</summary>
    public static IReadOnlyList<MatchRunner> All
    {
        get
        {
            lock (Gate)
            {
                return [.. Running];
            }
        }
    }

    /// <summary>"LOCAL", "REPLAY", "LOCALDEBUG", or null online.</summary>
    public string? Id { get; }

    /// <summary>"LOCAL" off line, a GUID text online.</summary>
    public string ClientId { get; }

    public bool IsRunning { get; private set; } = true;

    public DeterministicSession Session { get; }

    public DeterministicGame Game => Session.Game;

    /// <summary>While set, <see cref="Update"/> skips the session step (views still get their update).</summary>
    public bool IsHeld { get; set; }

    /// <summary>The session's clock: real time or the engine's frame time, switchable after start.</summary>
    public SessionTimeSource TimeSource
    {
        get => Session.TimeSource;
        set => Session.TimeSource = value;
    }

    /// <summary>Replaces the per-frame session step; it receives the runner and the engine's frame time.</summary>
    public Action<MatchRunner, double>? SessionUpdate { get; set; }

    /// <summary>Starts a game; the runner is running when this returns, and its game starts with the first session step.</summary>
    public static MatchRunner Start<TFrame, TInput>(IGameDefinition<TFrame, TInput> definition, SessionStartParameters parameters)
        where TFrame : FrameBase where TInput : struct
    {
        ArgumentNullException.ThrowIfNull(definition);
        ArgumentNullException.ThrowIfNull(parameters);
        var session = new Session<TFrame, TInput>(definition, parameters);
        var online = session.IsOnline;
        var runner = new MatchRunner(
            parameters.RunnerId ?? DefaultRunnerId(parameters.Mode),
            parameters.ClientId ?? (online ? Guid.NewGuid().ToString() : "LOCAL"),
            session);
        session.Game.Runner = runner;
        lock (Gate)
        {
            Running.Add(runner);
            _default ??= runner;
        }
        return runner;
    }

    /// <summary>Shuts every runner down (see <see cref="Shutdown"/>).</summary>
    public static void ShutdownAll(bool immediate = false)
    {
        foreach (var runner in All)
        {
            runner.Shutdown(immediate);
        }
    }

    /// <summary>Once per rendered frame: the session step unless held, then the view update callback.</summary>
    public void Update(double engineDeltaSeconds)
    {
        if (!IsRunning)
        {
            return;
        }
        _updating = true;
        try
        {
            if (!IsHeld)
            {
                if (SessionUpdate is { } custom)
                {
                    custom(this, engineDeltaSeconds);
                }
                else
                {
                    Session.Update(engineDeltaSeconds);
                }
            }
            CallbackDispatcher.Publish(_updateView);
        }
        finally
        {
            _updating = false;
            if (_shutdownRequested)
            {
                ShutdownNow();
            }
        }
    }

    /// <summary>
    /// Ends the game: leaves the room online, frees the frames, raises "game destroyed" and ends the
    /// subscriptions held under this runner. Called from inside this runner's update, the shutdown waits for
    /// the update to finish unless <paramref name="immediate"/>.
    /// </summary>
    public void Shutdown(bool immediate = false)
    {
        if (!IsRunning)
        {
            return;
        }
        if (_updating && !immediate)
        {
            _shutdownRequested = true;
            return;
        }
        ShutdownNow();
    }

    private void ShutdownNow()
    {
        if (!IsRunning)
        {
            return;
        }
        IsRunning = false;
        _shutdownRequested = false;
        Session.Destroy();
        CallbackDispatcher.Publish(new CallbackGameDestroyed(Game));
        CallbackDispatcher.EndRunner(this);
        lock (Gate)
        {
            Running.Remove(this);
            if (ReferenceEquals(_default, this))
            {
                _default = Running.Count > 0 ? Running[0] : null;
            }
        }
    }

    private static string? DefaultRunnerId(DeterministicGameMode mode) => mode switch
    {
        DeterministicGameMode.Local => "LOCAL",
        DeterministicGameMode.Replay => "REPLAY",
        _ => null,
    };
}
