/*
 * Drives a HeadlessMatch tick by tick and turns what happens into text lines. Two sources feed the
 * output: events, which arrive through OnEvent, and the frame, which RunToEnd inspects after each
 * step for resignations and checksums. OnEvent also stores the outcome in a shared field, and the
 * loop stops once it finds one there. Run ties this together, prints the outcome last and disposes
 * the match.
 */
using Quantum.Core;

namespace Quantum.Headless;

/// <summary>
/// Runs a match to its end and writes what matters, one line each: joins, the countdown, the start, spawns,
/// messages, resignations and the end; with every event when asked; checksums every N ticks; then the outcome.
/// </summary>
public sealed unsafe class MatchReporter
{
    private readonly TextWriter _output;
    private readonly ReportOptions _options;
    private readonly HeadlessMatch _match;
    /// <summary>
    /// Teams already reported, because HasResigned stays visible in the state on later ticks.
    /// </summary>
    private readonly HashSet<EntityHandle> _resigned = [];
    /// <summary>
    /// Null while the match is undecided; set by OnEvent and read by RunToEnd after each step.
    /// </summary>
    private MatchOutcome? _outcome;

    private MatchReporter(HeadlessMatch match, ReportOptions options, TextWriter output)
    {
        _match = match;
        _options = options;
        _output = output;
    }

    public static MatchOutcome Run(MatchScript script, ReportOptions options, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(output);
        using var match = new HeadlessMatch(script);
        var reporter = new MatchReporter(match, options, output);
        // Subscribed before the first step so that the events of the opening ticks are reported
        // too.
        match.EventDelivered += reporter.OnEvent;
        var outcome = reporter.RunToEnd();
        output.WriteLine(outcome);
        return outcome;
    }

    private MatchOutcome RunToEnd()
    {
        // The limit is compared with the match's tick number, not with a count of steps: with 100,
        // the step that reaches tick 100 is the last.
        while (_match.Tick < _options.Ticks)
        {
            _match.Step();
            var tick = _match.Tick;
            ReportResignations(tick);
            // Testing for 0 first switches checksums off and keeps the remainder from dividing by
            // zero. With 30, lines appear at ticks 30, 60, 90.
            if (_options.ChecksumEvery > 0 && tick % _options.ChecksumEvery == 0)
            {
                _output.WriteLine($"checksum tick={tick} value={(ulong)_match.Frame.CalculateChecksum():x16}");
            }
            // Checked after the resignation and checksum lines, so the deciding tick is still
            // reported in full.
            if (_outcome is not null)
            {
                return _outcome;
            }
        }
        // Reached only when the tick limit runs out without a result, hence no winning side.
        return new MatchOutcome(MatchEnd.Stopped, Side.None, _match.Tick);
    }

    private void OnEvent(EventBase ev)
    {
        // The full event line comes in addition to the summary line below, so an event handled by
        // the switch prints twice.
        if (_options.AllEvents)
        {
            _output.WriteLine(EventText.Format(ev));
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
            case EventMessageToUser message:
                _output.WriteLine($"{at} message player={EventText.Value(message.playerRef)} text={EventText.Value(message.message)}");
                break;
            case EventOnGameOver over:
                _output.WriteLine($"{at} game over winner={over.GameOverState.WinningSide}");
                // The first outcome stands; a later game over event would still print its line but
                // not replace it.
                _outcome ??= new MatchOutcome(MatchEnd.GameOver, over.GameOverState.WinningSide, ev.Tick);
                break;
            // The simulation raises this event again on every tick after a failed start, so the
            // guard lets only the first one count.
            case EventOnGameFailedToStart when _outcome is null:
                // The event carries no reason here, so it is derived from the state: if all
                // players had joined, the wait that ran out was the one for loading.
                var reason = _match.Frame.Global->HasAllPlayersJoined ? "load timeout" : "join timeout";
                _output.WriteLine($"{at} failed to start reason=\"{reason}\"");
                _outcome = new MatchOutcome(MatchEnd.FailedToStart, Side.None, ev.Tick);
                break;
        }
    }

    private string DescribeUnit(EntityHandle unit)
    {
        // Reads the match's current frame rather than the event, so a unit with no TeamMember
        // there is described by its handle alone.
        var frame = _match.Frame;
        if (!frame.TryGet<TeamMember>(unit, out var member))
        {
            return $"unit={EventText.Value(unit)}";
        }
        // Falls back to 0 when the member's team entity has no Team component.
        var team = frame.TryGet<Team>(member.Team, out var value) ? value.Index : 0;
        return $"unit={EventText.Value(unit)} card={EventText.AssetName(member.SlottableSpecRef.Id)} side={member.Side} team={team}";
    }

    /// <summary>A resignation is state, not an event: report each team the first tick it shows as resigned.</summary>
    private void ReportResignations(int tick)
    {
        var frame = _match.Frame;
        var teams = frame.Filter<Team>();
        while (teams.NextUnsafe(out var entity, out Team* team))
        {
            // Add returns true only for a handle not yet in the set, which both tests and records
            // the team in one step.
            if (team->HasResigned && _resigned.Add(entity))
            {
                _output.WriteLine($"tick={tick} resigned side={team->Side} team={team->Index}");
            }
        }
    }
}
