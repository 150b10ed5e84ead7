using Vallorin.Deterministic;
using Vallorin.Simulation;

namespace Vallorin.Headless;

/// <summary>
/// The lines of a match's report, from its verified course: joins, the countdown, the start, spawns, messages to
/// players, resignations and the end; every event when asked; checksums every N ticks. Shared by the headless run
/// and the game's own report of the match it plays, so both print alike. One instance per match.
/// </summary>
public sealed unsafe class MatchReportLines(TextWriter output, IAssetResolver? assets, int checksumEvery, bool allEvents)
{
    private readonly HashSet<EntityHandle> _resigned = [];

    /// <summary>How the match ended, once its end has been told; null before.</summary>
    public MatchOutcome? Outcome { get; private set; }

    /// <summary>One verified event; <paramref name="frame"/> is the verified frame of its tick.</summary>
    public void Event(EventBase ev, Frame frame)
    {
        ArgumentNullException.ThrowIfNull(ev);
        ArgumentNullException.ThrowIfNull(frame);
        if (allEvents)
        {
            output.WriteLine(EventText.Format(ev, assets));
        }
        var at = $"tick={ev.Tick}";
        switch (ev)
        {
            case EventSideSet joined:
                output.WriteLine($"{at} player joined player={EventText.Value(joined.PlayerRef)} side={joined.Side}");
                break;
            case EventOnGameAllPlayersHaveJoined:
                output.WriteLine($"{at} all players joined");
                break;
            case EventOnGameAllPlayersHaveLoaded:
                output.WriteLine($"{at} all players ready");
                break;
            case EventGameStartCountdownSound countdown:
                output.WriteLine($"{at} countdown seconds={countdown.SecondsLeft}");
                break;
            case EventOnGameStart:
                output.WriteLine($"{at} game started");
                break;
            case EventOnUnitSpawned spawned:
                output.WriteLine($"{at} spawned {DescribeUnit(frame, spawned.EntityRef)}");
                break;
            case EventPopulationChanged population:
                output.WriteLine($"{at} population side={population.team.Side} team={population.team.Index} population={population.team.Population} military={population.team.MilitaryPopulation}");
                break;
            // A computer team's refused casts message nobody, every tick its rule holds: only --events shows those.
            case EventMessageToUser message when message.playerRef.IsValid:
                output.WriteLine($"{at} message player={EventText.Value(message.playerRef)} text={EventText.Value(message.message)}");
                break;
            case EventOnGameOver over:
                output.WriteLine($"{at} game over winner={over.GameOverState.WinningSide}");
                Outcome ??= new MatchOutcome(MatchEnd.GameOver, over.GameOverState.WinningSide, ev.Tick);
                break;
            case EventOnGameFailedToStart when Outcome is null:
                var reason = frame.Global->HasAllPlayersJoined ? "load timeout" : "join timeout";
                output.WriteLine($"{at} failed to start reason=\"{reason}\"");
                Outcome = new MatchOutcome(MatchEnd.FailedToStart, Side.None, ev.Tick);
                break;
        }
    }

    /// <summary>After a verified tick's events: its resignations (unless <paramref name="quietly"/>) and its checksum line.</summary>
    public void Tick(Frame frame, bool quietly)
    {
        ArgumentNullException.ThrowIfNull(frame);
        var tick = frame.Number;
        ReportResignations(frame, tick, quietly);
        if (checksumEvery > 0 && tick > 0 && tick % checksumEvery == 0)
        {
            output.WriteLine($"checksum tick={tick} value={(ulong)frame.CalculateChecksum():x16}");
        }
    }

    private string DescribeUnit(Frame frame, EntityHandle unit)
    {
        if (!frame.TryGet<TeamMember>(unit, out var member))
        {
            return $"unit={EventText.Value(unit)}";
        }
        var team = frame.TryGet<Team>(member.Team, out var value) ? value.Index : 0;
        return $"unit={EventText.Value(unit)} card={EventText.AssetName(member.SlottableSpecRef.Id, assets)} side={member.Side} team={team}";
    }

    /// <summary>A resignation is state, not an event: report each team the first tick it shows as resigned.</summary>
    private void ReportResignations(Frame frame, int tick, bool quietly)
    {
        var teams = frame.Filter<Team>();
        while (teams.NextUnsafe(out var entity, out Team* team))
        {
            if (team->HasResigned && _resigned.Add(entity) && !quietly)
            {
                output.WriteLine($"tick={tick} resigned side={team->Side} team={team->Index}");
            }
        }
    }
}
