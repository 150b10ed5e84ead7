/*
 * Plays a whole match between computer teams to its end and checks how it finished. One test plays
 * the scripted match twice through Run and compares the last tick and frame checksum; the other
 * drives a LocalSimulation built from a RuntimeConfig. Both advance until the frame reports game
 * over or a tick limit is reached, then look for a destroyed statue on a side other than the
 * winner's.
 */
using Vallorin.Simulation;
using Vallorin.Deterministic;
using Vallorin.Headless;
using Vallorin.Simulation.Tests.GameFrame;

namespace Vallorin.Simulation.Tests.Units;

/// <summary>The shipped battle match: two computer armies really fight, and the same match runs the same way twice.</summary>
public sealed unsafe class BattleTests
{
    /// <summary>
    /// Bounds the loop in Run, so a match that does not reach game over still returns and fails on
    /// the asserts instead of hanging. At 60 ticks a second this is 1000 seconds of play.
    /// </summary>
    private const int MaxTicks = 60000;

    [Fact]
    public void TheBattleIsFoughtToAFallenStatueAndRunsTheSameTwice()
    {
        var (first, counts, winner, statueFell) = Run();
        var (second, _, _, _) = Run();

        // The pair holds the tick the match ended on and the checksum of that frame, so a run that
        // ends at another time or in another state fails here.
        Assert.Equal(first, second);
        Assert.All(new[] { typeof(EventMeleeHitUnit), typeof(EventProjectileHitUnit), typeof(EventUnitDamaged), typeof(EventOnUnitDeath) },
            type => Assert.True(counts.GetValueOrDefault(type) > 0, $"no {type.Name} in the battle"));
        Assert.True(winner is Side.Left or Side.Right, $"the battle ended without a winner ({winner})");
        Assert.True(statueFell, "the loser's statue still stands");
    }

    // The computer teams train their armies themselves, as in a real match: a probe that once stood in for their
    // build orders, granting each a free unit every four seconds, doubled both armies and kept this match from ending.
    [Fact]
    public void ComputerArmiesOnABattleFieldEndTheMatchByDestroyingAStatue()
    {
        var config = new RuntimeConfig
        {
            Seed = 7,
            Map = new AssetRefBattleMap(new AssetGuid(7000202)),
            SimulationConfig = new AssetRefSimulationConfig(new AssetGuid(7000001)),
            AssetRefGameTypeSpec = new AssetRefGameTypeSpec(new AssetGuid(7000104)),
        };
        using var match = new LocalSimulation(Headless.TestContent.Catalog, config, 1);
        match.SendPlayerData(0, RuntimePlayer.ToByteArray(new RuntimePlayer { BackendId = "watcher", DisplayName = "Watcher" }));

        // Runs up to ten chunks of 3600 ticks, a minute each at 60 ticks a second. Game over is
        // tested only between chunks, so the match may run on for part of a minute after it is
        // decided.
        for (var minute = 0; minute < 10 && !match.Verified.Global->IsGameOver; minute++)
        {
            match.Advance(3600);
        }

        var frame = match.Verified;
        Assert.True(frame.Global->IsGameOver);
        var winner = frame.Global->GameOverState.WinningSide;
        Assert.True(winner is Side.Left or Side.Right);
        var losers = frame.Filter<Team>();
        var statueFell = false;
        while (losers.Next(out _, out Team team))
        {
            statueFell |= team.Side != winner && team.HasStatueBeenDestroyed;
        }
        Assert.True(statueFell);
    }

    private static ((int Tick, ulong Checksum) End, Dictionary<Type, int> Counts, Side Winner, bool StatueFell) Run()
    {
        var script = MatchScriptReader.ReadFile(Path.Combine(Headless.TestContent.Matches, "battle.json"));
        var counts = new Dictionary<Type, int>();
        using var match = new HeadlessMatch(script);
        // Subscribed before the first Step, because events delivered earlier would be missing from
        // the counts.
        match.EventDelivered += e => counts[e.GetType()] = counts.GetValueOrDefault(e.GetType()) + 1;
        while (match.Tick < MaxTicks && !match.Frame.Global->IsGameOver)
        {
            match.Step();
        }
        var frame = match.Frame;
        var winner = frame.Global->GameOverState.WinningSide;
        var statueFell = false;
        var teams = frame.Filter<Team>();
        while (teams.Next(out _, out Team team))
        {
            statueFell |= team.Side != winner && team.HasStatueBeenDestroyed;
        }
        return ((match.Tick, frame.CalculateChecksum()), counts, winner, statueFell);
    }
}
