using Vallorin.Simulation;
using Vallorin.Deterministic;
using Vallorin.Headless;
using Vallorin.Simulation.Systems;
using Vallorin.Simulation.Tests.Headless;

namespace Vallorin.Simulation.Tests.Rules;

/// <summary>The full-roster match: four teams field every card of the pack and a statue falls within ten minutes.</summary>
public sealed unsafe class FullRosterMatchTests
{
    private const int TenMinutes = 36000;
    private const int Watcher = 0;

    /// <summary>What one run showed: how it ended and which cards were queued, cast, researched or fielded.</summary>
    private sealed class Run
    {
        public int GameOverTick = -1;
        public Side Winner;
        public ulong RandomState;
        public readonly List<(int Entity, long X, long Z, long Health)> Bodies = [];
        public int QueuedEvents;
        public int ResearchEvents;
        public readonly HashSet<AssetRefSlottableSpec> Queued = [];
        public readonly HashSet<AssetRefSlottableSpec> Cast = [];
        public readonly HashSet<AssetRefSlottableSpec> Researched = [];
        public readonly HashSet<AssetRefSlottableSpec> Fielded = [];
        public readonly List<(Side Side, int Index, int Gold, int Mana, int Population, bool StatueDestroyed)> Teams = [];
    }

    private static MatchScript Script() => MatchScriptReader.ReadFile(Path.Combine(TestContent.Matches, "full-roster.json"));

    private static Run Play(MatchScript script, int ticks = TenMinutes)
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
        }
        // The frame checksum covers the players' stored input too; the random state and the bodies are the match.
        run.RandomState = match.Frame.RNG->State;
        var bodies = match.Frame.Filter<EntityTransform>();
        while (bodies.Next(out var body, out EntityTransform transform))
        {
            var health = match.Frame.TryGet<Health>(body, out var h) ? h.Current.RawValue : -1;
            run.Bodies.Add((body.Index, transform.Position.X.RawValue, transform.Position.Z.RawValue, health));
        }
        var teams = match.Frame.Filter<Team>();
        while (teams.NextUnsafe(out _, out Team* team))
        {
            run.Teams.Add((team->Side, team->Index, team->Gold, team->Mana, team->Population, team->HasStatueBeenDestroyed));
        }
        return run;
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
        var script = Script();
        var cards = script.Assets.Assets.OfType<SlottableSpec>().ToList();
        var config = script.Assets.Assets.OfType<SimulationConfig>().Single();

        var run = Play(script);

        Assert.InRange(run.GameOverTick, 1, TenMinutes);
        Assert.Contains(run.Teams, t => t.Side != run.Winner && t.StatueDestroyed);
        Assert.DoesNotContain(run.Teams, t => t.Side == run.Winner && t.StatueDestroyed);
        string Named(SlottableSpec card) => card.Path;
        Assert.Empty(cards.Where(c => TeamAiSystem.IsBuildableUnit(c) && !run.Queued.Contains(c)).Select(Named));
        Assert.Empty(cards.Where(c => c.RefSpellSpec.IsValid && !run.Cast.Contains(c)).Select(Named));
        Assert.Empty(cards.Where(c => c.RefResearchSpec.IsValid && !run.Researched.Contains(c)).Select(Named));
        // Each computer team's research comes with its start event; queued units with theirs.
        Assert.True(run.ResearchEvents >= cards.Count(c => c.RefResearchSpec.IsValid), $"{run.ResearchEvents} research starts");
        Assert.True(run.QueuedEvents >= cards.Count(TeamAiSystem.IsBuildableUnit), $"{run.QueuedEvents} units queued");
        // The castle archers are no loadout card: the game type posts them.
        Assert.Contains(config.CastleArcherSlottableSpec, run.Fielded);
    }

    [Fact]
    public void TheWatchersInputDoesNotChangeTheMatch()
    {
        var script = Script();
        var quiet = script with { Actions = [.. script.Actions.Where(a => a is not ScriptedInput || a.Player != Watcher)] };
        Assert.True(script.Actions.Count(a => a is ScriptedInput && a.Player == Watcher) > 100);

        // The first two minutes hold most builds and research and the first casts; the whole match runs in the test above.
        var watched = Play(script, 7200);
        var unwatched = Play(quiet, 7200);

        Assert.Equal(watched.Teams, unwatched.Teams);
        Assert.Equal(watched.RandomState, unwatched.RandomState);
        Assert.Equal(watched.Bodies, unwatched.Bodies);
    }
}
