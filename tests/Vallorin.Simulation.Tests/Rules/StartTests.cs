/*
 * Checks when a match starts, when it fails to start and what is announced on the way. Each test
 * writes a script of players, join ticks and Ready commands, runs it to a chosen tick and compares
 * the ticks of the start, countdown and failure events with exact numbers. Those numbers depend on
 * 60 ticks to the second and a delta of 1092 raw, so a change to either moves them.
 */
using Vallorin.Simulation;
using Vallorin.Deterministic;
using Vallorin.Headless;
using Vallorin.Simulation.Tests.Headless;
using static Vallorin.Simulation.Tests.Headless.Scripts;

namespace Vallorin.Simulation.Tests.Rules;

public sealed unsafe class StartTests
{
    /// <summary>
    /// The countdown begins on tick 3 and takes five steps of 60 ticks: 3 + 5 * 60 = 303, the start
    /// tick.
    /// </summary>
    [Fact]
    public void TheCountdownAnnouncesFiveToZeroAndTheGameStartsWithTheZero()
    {
        // Runs 60 ticks past the start so that a further countdown sound, one step after the zero,
        // would be caught.
        using var match = new RunningMatch(OneVsOne()).StepTo(OneVsOneStartTick + 60);

        Assert.Equal(
            ["SecondsLeft=5", "SecondsLeft=4", "SecondsLeft=3", "SecondsLeft=2", "SecondsLeft=1", "SecondsLeft=0"],
            match.Of("EventGameStartCountdownSound").Select(e => e.Split(' ')[2]));
        Assert.Equal([3, 63, 123, 183, 243, OneVsOneStartTick], match.TicksOf("EventGameStartCountdownSound"));
        Assert.Equal([OneVsOneStartTick], match.TicksOf("EventOnGameStart"));
    }

    /// <summary>
    /// The clock already advances in the start tick itself, so at its end it shows one delta and
    /// not zero.
    /// </summary>
    [Fact]
    public void TheClockStaysAtZeroUntilTheStartAndHoldsOneDeltaAtTheEndOfTheStartTick()
    {
        using var match = new RunningMatch(OneVsOne()).StepTo(OneVsOneStartTick - 1);
        Assert.Equal(Fixed.Zero, match.Frame.Global->Time);

        match.StepTo(OneVsOneStartTick);

        Assert.True(match.Frame.Global->HasGameStarted);
        Assert.Equal(match.Frame.DeltaTime, match.Frame.Global->Time);
    }

    /// <summary>
    /// Carol is listed but has no join tick. The failure is raised again on each tick, and the game
    /// counts as over without the usual game over event, so a listener for that event alone would
    /// miss it.
    /// </summary>
    [Fact]
    public void AListedPlayerWhoNeverJoinsFailsTheStartFromFrame601OnEveryTick()
    {
        var script = Match(Runtime(left: ["alice"], right: ["carol"]), [Player("alice"), Player("carol", join: null)], Ready(2, 0));
        using var match = new RunningMatch(script).StepTo(605);

        Assert.Equal([601, 602, 603, 604, 605], match.TicksOf("EventOnGameFailedToStart"));
        Assert.True(match.Frame.Global->HasPlayerFailedToJoin);
        Assert.True(match.Frame.Global->IsGameOver);
        Assert.False(match.Frame.Global->HasGameStarted);
        Assert.Empty(match.Of("EventOnGameOver"));
    }

    [Fact]
    public void PlayersWhoJoinButNeverGetReadyFailTwentySecondsAfterAllJoined()
    {
        // Joined on tick 1; 1201 ticks of 1092 raw are the first to exceed 20 seconds.
        var script = Match(Runtime(left: ["alice"], right: ["bob"]), [Player("alice"), Player("bob")], Ready(2, 0));
        using var match = new RunningMatch(script).StepTo(1202);

        // 20 seconds are 1310720 raw. 1200 ticks give 1310400, which is still short, and 1201 give
        // 1311492. Tick 1 counts as the first, so the failure falls on tick 1201.
        Assert.Equal([1201, 1202], match.TicksOf("EventOnGameFailedToStart"));
    }

    /// <summary>
    /// The Ready comes on tick 5 and the player's record on tick 10. The early command must be
    /// remembered, since the script does not send it again.
    /// </summary>
    [Fact]
    public void AReadyBeforeThePlayersOwnRecordCountsOnlyOnceTheRecordArrives()
    {
        var script = Match(Runtime(left: ["alice"]), [Player("alice", join: 10)], Ready(5, 0));
        using var match = new RunningMatch(script).StepTo(9);
        Assert.False(match.Frame.Global->HasAllPlayersReady);

        match.StepTo(10);

        Assert.True(match.Frame.Global->HasAllPlayersJoined);
        Assert.True(match.Frame.Global->HasAllPlayersReady);
    }

    /// <summary>
    /// Nobody is listed and no Ready is sent, so the countdown begins with the record on tick 1 and
    /// ends 300 ticks later, on 301. The watcher is put on the spectator side, and the teams of
    /// both sides stay without players.
    /// </summary>
    [Fact]
    public void ASpectatorRecordStartsAMatchWithoutListedPlayersAndSeatsNobody()
    {
        var script = Match(Runtime(), [Player("watcher")]);
        using var match = new RunningMatch(script).StepTo(302);

        Assert.Contains("tick=1 EventSideSet PlayerRef=0 Side=Spectator", match.Events);
        Assert.Equal([301], match.TicksOf("EventOnGameStart"));
        Assert.All(match.Teams(Side.Left).Concat(match.Teams(Side.Right)), t => Assert.True(t.Team.Players.IsNone));
    }

    /// <summary>
    /// The start falls on tick 3, where the countdown would otherwise begin. The sound for five is
    /// still raised once, and the lower numbers never follow.
    /// </summary>
    [Fact]
    public void ASkippedCountdownStartsInTheTickAllAreReadyAndAnnouncesFive()
    {
        var config = Runtime(left: ["alice"]);
        config.SkipStartOfGameCountdown = true;
        using var match = new RunningMatch(Match(config, [Player("alice")], Ready(2, 0))).StepTo(5);

        Assert.Equal([3], match.TicksOf("EventOnGameStart"));
        Assert.Equal(["tick=3 EventGameStartCountdownSound SecondsLeft=5"], match.Of("EventGameStartCountdownSound"));
    }
}
