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
    private readonly MatchReportLines _lines;
    private int _reported;
    private bool _done;
    private bool _snapshotSaved;
    private readonly List<ChecksumRecord> _checksums = [];

    private MatchReporter(HeadlessMatch match, MatchScript script, ReportOptions options, TextWriter output)
    {
        _match = match;
        _script = script;
        _options = options;
        _output = output;
        _lines = new MatchReportLines(output, script.Assets, options.ChecksumEvery, options.AllEvents);
    }

    /// <summary>Runs the match; with jitter, the rollback summary goes to <paramref name="diagnostics"/>.</summary>
    public static MatchOutcome Run(MatchScript script, ReportOptions options, TextWriter output, TextWriter? diagnostics = null)
    {
        using var reporter = Begin(script, options, output);
        reporter._match.Play(() => reporter.IsDone);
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
        var outcome = _lines.Outcome ?? new MatchOutcome(MatchEnd.Stopped, Side.None, _reported);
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
        _lines.Tick(frame, quietly: tick == _match.StartTick);
        if (tick == _options.SaveSnapshotTick)
        {
            MatchSnapshot.Capture(frame, _script, _options.SaveSnapshotFile).Write();
            _snapshotSaved = true;
        }
        if (_options.DumpAtTick is { } dumpAt && _options.ChecksumEvery > 0 && tick > 0 && tick % _options.ChecksumEvery == 0 && tick <= dumpAt)
        {
            // The checksum lines' values, for the dump's history.
            _checksums.Add(new ChecksumRecord(tick, (ulong)frame.CalculateChecksum()));
        }
        if (tick == _options.DumpAtTick && _options.DumpFile is { } dumpFile)
        {
            File.WriteAllText(dumpFile, frame.DumpState(_checksums));
        }
        _done = _lines.Outcome is not null || tick >= _options.Ticks;
    }

    private void OnEvent(EventBase ev)
    {
        if (_done)
        {
            return;
        }
        _lines.Event(ev, _match.Frame);
    }
}
