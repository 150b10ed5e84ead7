using Vallorin.Deterministic;
using Vallorin.Headless;
using Vallorin.Simulation;

namespace Vallorin.App;

/// <summary>
/// Prints, for the match the default runner plays, what "vallorin sim" prints for a match file: the report's lines
/// from its verified course, checksums every N ticks, every event when asked, and how it ended. The outcome line
/// follows the game over (or the end of the runner, as "STOPPED"); a later match starts a report of its own.
/// </summary>
public sealed class MatchRunnerReport : IDisposable
{
    private readonly TextWriter _output;
    private readonly int _checksumEvery;
    private readonly bool _allEvents;
    private readonly CallbackSubscription _verified;
    private readonly CallbackSubscription _destroyed;
    private MatchRunner? _runner;
    private MatchReportLines? _lines;
    private int _startTick;
    private int _lastTick;
    private bool _ended;

    public MatchRunnerReport(TextWriter output, int checksumEvery, bool allEvents)
    {
        ArgumentNullException.ThrowIfNull(output);
        _output = output;
        _checksumEvery = checksumEvery;
        _allEvents = allEvents;
        _verified = CallbackDispatcher.Subscribe<CallbackTickVerified>(this, OnTickVerified);
        _destroyed = CallbackDispatcher.Subscribe<CallbackGameDestroyed>(this, c =>
        {
            if (ReferenceEquals(c.Game.Runner, _runner)) EndMatch();
        });
    }

    /// <summary>Ends the report of the match still running (as stopped), then stops listening.</summary>
    public void Dispose()
    {
        EndMatch();
        _verified.Dispose();
        _destroyed.Dispose();
    }

    private void OnTickVerified(CallbackTickVerified verified)
    {
        var runner = verified.Game.Runner;
        if (runner is null || !ReferenceEquals(runner, MatchRunner.Default) || verified.Frame is not Frame frame) return;
        if (!ReferenceEquals(runner, _runner))
        {
            EndMatch();
            _runner = runner;
            _lines = new MatchReportLines(_output, frame.Context.AssetServices?.Catalog, _checksumEvery, _allEvents);
            // The first tick told is the start frame: resignations before it are old news, as in "sim".
            _startTick = frame.Number;
            _ended = false;
        }
        if (_ended) return;
        var events = verified.Events;
        for (var i = 0; i < events.Count; i++) _lines!.Event(events[i], frame);
        _lines!.Tick(frame, quietly: frame.Number == _startTick);
        _lastTick = frame.Number;
        if (_lines.Outcome is { } outcome)
        {
            _output.WriteLine(outcome);
            _ended = true;
        }
    }

    private void EndMatch()
    {
        if (_runner is null || _ended) return;
        _output.WriteLine(new MatchOutcome(MatchEnd.Stopped, Side.None, _lastTick));
        _ended = true;
    }
}
