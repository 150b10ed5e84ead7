using Vallorin.Simulation;
using Vallorin.Deterministic;
using Vallorin.Headless;
using Vallorin.Simulation.Systems;
using Vallorin.Simulation.Tests.Headless;

namespace Vallorin.Simulation.Tests.Rules;

/// <summary>The full-roster match: four teams field every card of the pack and a statue falls within ten minutes.</summary>
public sealed unsafe class FullRosterMatchTests(FullRosterMatchTests.Played played) : IClassFixture<FullRosterMatchTests.Played>
{
    private const int TenMinutes = 36000;
    private const int Watcher = 0;

    // The first two minutes hold most builds and research and the first casts.
    private const int TwoMinutes = 7200;

    /// <summary>The shipped match played once for the class, to its end, with its state kept at two minutes too.</summary>
    public sealed class Played
    {
        public Played()
        {
            Script = FullRosterMatchTests.Script();
            // The pack the match file loaded.
            Cards = [.. Script.Assets.Assets.OfType<SlottableSpec>()];
            CastleArcher = Script.Assets.Assets.OfType<SimulationConfig>().Single().CastleArcherSlottableSpec;
            Whole = Play(Script, TenMinutes, TwoMinutes);
        }

        public MatchScript Script { get; }

        public List<SlottableSpec> Cards { get; }

        public AssetRefSlottableSpec CastleArcher { get; }

        internal Run Whole { get; }
    }

    /// <summary>
    /// The state a run stops in. Not the frame checksum, which covers the players' stored input too: the random
    /// state, the bodies and the teams are the match.
    /// </summary>
    internal sealed record State(ulong RandomState, List<(int Entity, long X, long Z, long Health)> Bodies, List<(Side Side, int Index, int Gold, int Mana, int Population, bool StatueDestroyed)> Teams);

    /// <summary>What one run showed: how it ended and which cards were queued, cast, researched or fielded.</summary>
    internal sealed class Run
    {
        public int GameOverTick = -1;
        public Side Winner;
        public State End = null!;

        /// <summary>The state where a run to the early tick would have stopped.</summary>
        public State? Early;
        public int QueuedEvents;
        public int ResearchEvents;
        public readonly HashSet<AssetRefSlottableSpec> Queued = [];
        public readonly HashSet<AssetRefSlottableSpec> Cast = [];
        public readonly HashSet<AssetRefSlottableSpec> Researched = [];
        public readonly HashSet<AssetRefSlottableSpec> Fielded = [];
    }

    private static MatchScript Script() => MatchScriptReader.ReadFile(Path.Combine(TestContent.Matches, "full-roster.json"));

    private static Run Play(MatchScript script, int ticks, int? early = null)
    {
        var run = new Run();
        using var match = new HeadlessMatch(script);
        match.EventDelivered += ev =>
        {
            switch (ev)
            {
                case EventOnGameOver over when run.GameOverTick < 0:
                    run.GameOverTick = ev.Tick;
                    run.Winner = over.GameOverState.WinningSide;
                    break;
                case EventSpellActivated spell:
                    run.Cast.Add(spell.AssetRefSlottableSpec);
                    break;
                case EventUnitAddedToBuildQueue:
                    run.QueuedEvents++;
                    break;
                case EventUpgradeStartResearch:
                    run.ResearchEvents++;
                    break;
            }
        };
        while (match.Tick < ticks && run.GameOverTick < 0)
        {
            match.Step();
            Observe(match.Frame, run);
            if (run.Early is null && early is { } tick && (match.Tick >= tick || run.GameOverTick >= 0))
            {
                run.Early = Capture(match.Frame);
            }
        }
        run.End = Capture(match.Frame);
        return run;
    }

    private static State Capture(Frame f)
    {
        var state = new State(f.RNG->State, [], []);
        var bodies = f.Filter<EntityTransform>();
        while (bodies.Next(out var body, out EntityTransform transform))
        {
            var health = f.TryGet<Health>(body, out var h) ? h.Current.RawValue : -1;
            state.Bodies.Add((body.Index, transform.Position.X.RawValue, transform.Position.Z.RawValue, health));
        }
        var teams = f.Filter<Team>();
        while (teams.NextUnsafe(out _, out Team* team))
        {
            state.Teams.Add((team->Side, team->Index, team->Gold, team->Mana, team->Population, team->HasStatueBeenDestroyed));
        }
        return state;
    }

    /// <summary>The queue and research events name no card, so the cards are read from the queues and research tables.</summary>
    private static void Observe(Frame f, Run run)
    {
        var teams = f.Filter<Team, UnitSpawner>();
        while (teams.NextUnsafe(out var entity, out Team* _, out UnitSpawner* spawner))
        {
            if (f.Heap.TryResolve(spawner->BuildQueues, out var queues))
            {
                foreach (var queue in queues)
                {
                    if (f.Heap.TryResolve(queue.Queue, out var items))
                    {
                        foreach (var item in items)
                        {
                            run.Queued.Add(item.SlottableSpec);
                        }
                    }
                }
            }
            if (f.TryGet<Research>(entity, out var research) && f.Heap.TryResolve(research.Progress, out var progress))
            {
                foreach (var entry in progress)
                {
                    run.Researched.Add(entry.Key);
                }
            }
        }
        if (f.Number % 600 == 0)
        {
            var members = f.Filter<TeamMember>();
            while (members.Next(out _, out TeamMember member))
            {
                run.Fielded.Add(member.SlottableSpecRef);
            }
        }
    }

    [Fact]
    public void EveryCardOfThePackIsUsedAndAStatueFallsWithinTenMinutes()
    {
        var cards = played.Cards;
        var run = played.Whole;

        Assert.InRange(run.GameOverTick, 1, TenMinutes);
        Assert.Contains(run.End.Teams, t => t.Side != run.Winner && t.StatueDestroyed);
        Assert.DoesNotContain(run.End.Teams, t => t.Side == run.Winner && t.StatueDestroyed);
        string Named(SlottableSpec card) => card.Path;
        Assert.Empty(cards.Where(c => TeamAiSystem.IsBuildableUnit(c) && !run.Queued.Contains(c)).Select(Named));
        Assert.Empty(cards.Where(c => c.RefSpellSpec.IsValid && !run.Cast.Contains(c)).Select(Named));
        Assert.Empty(cards.Where(c => c.RefResearchSpec.IsValid && !run.Researched.Contains(c)).Select(Named));
        // Each computer team's research comes with its start event; queued units with theirs.
        Assert.True(run.ResearchEvents >= cards.Count(c => c.RefResearchSpec.IsValid), $"{run.ResearchEvents} research starts");
        Assert.True(run.QueuedEvents >= cards.Count(TeamAiSystem.IsBuildableUnit), $"{run.QueuedEvents} units queued");
        // The castle archers are no loadout card: the game type posts them.
        Assert.Contains(played.CastleArcher, run.Fielded);
    }

    [Fact]
    public void TheWatchersInputDoesNotChangeTheMatch()
    {
        var script = Script();
        var quiet = script with { Actions = [.. script.Actions.Where(a => a is not ScriptedInput || a.Player != Watcher)] };
        Assert.True(script.Actions.Count(a => a is ScriptedInput && a.Player == Watcher) > 100);

        // The watched run is the class's whole match as it stood at two minutes.
        var watched = played.Whole.Early!;
        var unwatched = Play(quiet, TwoMinutes).End;

        Assert.Equal(watched.Teams, unwatched.Teams);
        Assert.Equal(watched.RandomState, unwatched.RandomState);
        Assert.Equal(watched.Bodies, unwatched.Bodies);
    }
}
