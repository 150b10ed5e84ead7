using Vallorin.Deterministic;
using Vallorin.Simulation;

namespace Vallorin.Headless;

/// <summary>
/// Runs a match to its end and writes what matters, one line each: joins, the countdown, the start, spawns,
/// messages to players, resignations and the end; with every event when asked; checksums every N ticks; then the outcome.
/// Every line comes from a verified tick, so a jittered run with rollbacks prints what the local run prints; a
/// run from a snapshot prints the ticks after it (and its checksum line, when its tick has one).
/// </summary>
public sealed unsafe class MatchReporter : IDisposable
{
    private readonly TextWriter _output;
    private readonly ReportOptions _options;
    private readonly MatchScript _script;
    private readonly HeadlessMatch _match;
    private readonly HashSet<EntityHandle> _resigned = [];
    private MatchOutcome? _outcome;
    private int _reported;
    private bool _done;
    private bool _snapshotSaved;

    private MatchReporter(HeadlessMatch match, MatchScript script, ReportOptions options, TextWriter output)
    {
        _match = match;
        _script = script;
        _options = options;
        _output = output;
    }

    /// <summary>Runs the match; with jitter, the rollback summary goes to <paramref name="diagnostics"/>.</summary>
    public static MatchOutcome Run(MatchScript script, ReportOptions options, TextWriter output, TextWriter? diagnostics = null)
    {
        using var reporter = Begin(script, options, output);
        while (!reporter.IsDone)
        {
            reporter.Step();
        }
        return reporter.End(diagnostics);
    }

    /// <summary>Starts the match and its report, to be stepped by the caller (a window draws it between steps).</summary>
    public static MatchReporter Begin(MatchScript script, ReportOptions options, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(script);
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(output);
        var match = new HeadlessMatch(script, options.Match);
        try
        {
            if (options.SaveSnapshotTick is { } early && early < match.StartTick)
            {
                throw new MatchSnapshotException(options.SaveSnapshotFile, $"not written: the run starts from tick {match.StartTick}, after tick {early}");
            }
            var reporter = new MatchReporter(match, script, options, output);
            match.EventDelivered += reporter.OnEvent;
            match.TickVerified += reporter.OnTick;
            reporter._reported = match.StartTick;
            reporter._done = match.StartTick >= options.Ticks;
            return reporter;
        }
        catch
        {
            match.Dispose();
            throw;
        }
    }

    public HeadlessMatch Match => _match;

    /// <summary>The report has reached its last tick or the match its end.</summary>
    public bool IsDone => _done;

    /// <summary>One step of the match (see <see cref="HeadlessMatch.Step"/>).</summary>
    public void Step() => _match.Step();

    /// <summary>Writes the outcome (and, with jitter, the rollback summary to <paramref name="diagnostics"/>).</summary>
    public MatchOutcome End(TextWriter? diagnostics = null)
    {
        var outcome = _outcome ?? new MatchOutcome(MatchEnd.Stopped, Side.None, _reported);
        _output.WriteLine(outcome);
        if (_match.Rollback is { } rollback)
        {
            diagnostics?.WriteLine(rollback);
        }
        if (_options.SaveSnapshotTick is { } tick && !_snapshotSaved)
        {
            throw new MatchSnapshotException(_options.SaveSnapshotFile, $"not written: the run ended on tick {outcome.Tick}, before tick {tick}");
        }
        if (_options.SaveReplayFolder is { } folder)
        {
            ReplayFolders.SaveTo(folder, ReplayFile.Write(_match.RecordedReplay()));
        }
        return outcome;
    }

    public void Dispose() => _match.Dispose();

    private void OnTick(Frame frame)
    {
        if (_done)
        {
            return;
        }
        var tick = frame.Number;
        _reported = tick;
        // Resignations before the start are old news; the start's own checksum line shows the restore was exact.
        ReportResignations(frame, tick, quietly: tick == _match.StartTick);
        if (_options.ChecksumEvery > 0 && tick > 0 && tick % _options.ChecksumEvery == 0)
        {
            _output.WriteLine($"checksum tick={tick} value={(ulong)frame.CalculateChecksum():x16}");
        }
        if (tick == _options.SaveSnapshotTick)
        {
            MatchSnapshot.Capture(frame, _script, _options.SaveSnapshotFile).Write();
            _snapshotSaved = true;
        }
        _done = _outcome is not null || tick >= _options.Ticks;
    }

    private void OnEvent(EventBase ev)
    {
        if (_done)
        {
            return;
        }
        if (_options.AllEvents)
        {
            _output.WriteLine(EventText.Format(ev, _script.Assets));
        }
        var at = $"tick={ev.Tick}";
        switch (ev)
        {
            case EventSideSet joined:
                _output.WriteLine($"{at} player joined player={EventText.Value(joined.PlayerRef)} side={joined.Side}");
                break;
            case EventOnGameAllPlayersHaveJoined:
                _output.WriteLine($"{at} all players joined");
                break;
            case EventOnGameAllPlayersHaveLoaded:
                _output.WriteLine($"{at} all players ready");
                break;
            case EventGameStartCountdownSound countdown:
                _output.WriteLine($"{at} countdown seconds={countdown.SecondsLeft}");
                break;
            case EventOnGameStart:
                _output.WriteLine($"{at} game started");
                break;
            case EventOnUnitSpawned spawned:
                _output.WriteLine($"{at} spawned {DescribeUnit(spawned.EntityRef)}");
                break;
            case EventPopulationChanged population:
                _output.WriteLine($"{at} population side={population.team.Side} team={population.team.Index} population={population.team.Population} military={population.team.MilitaryPopulation}");
                break;
            // A computer team's refused casts message nobody, every tick its rule holds: only --events shows those.
            case EventMessageToUser message when message.playerRef.IsValid:
                _output.WriteLine($"{at} message player={EventText.Value(message.playerRef)} text={EventText.Value(message.message)}");
                break;
            case EventOnGameOver over:
                _output.WriteLine($"{at} game over winner={over.GameOverState.WinningSide}");
                _outcome ??= new MatchOutcome(MatchEnd.GameOver, over.GameOverState.WinningSide, ev.Tick);
                break;
            case EventOnGameFailedToStart when _outcome is null:
                var reason = _match.Frame.Global->HasAllPlayersJoined ? "load timeout" : "join timeout";
                _output.WriteLine($"{at} failed to start reason=\"{reason}\"");
                _outcome = new MatchOutcome(MatchEnd.FailedToStart, Side.None, ev.Tick);
                break;
        }
    }

    private string DescribeUnit(EntityHandle unit)
    {
        var frame = _match.Frame;
        if (!frame.TryGet<TeamMember>(unit, out var member))
        {
            return $"unit={EventText.Value(unit)}";
        }
        var team = frame.TryGet<Team>(member.Team, out var value) ? value.Index : 0;
        return $"unit={EventText.Value(unit)} card={EventText.AssetName(member.SlottableSpecRef.Id, _script.Assets)} side={member.Side} team={team}";
    }

    /// <summary>A resignation is state, not an event: report each team the first tick it shows as resigned.</summary>
    private void ReportResignations(Frame frame, int tick, bool quietly)
    {
        var teams = frame.Filter<Team>();
        while (teams.NextUnsafe(out var entity, out Team* team))
        {
            if (team->HasResigned && _resigned.Add(entity) && !quietly)
            {
                _output.WriteLine($"tick={tick} resigned side={team->Side} team={team->Index}");
            }
        }
    }
}
