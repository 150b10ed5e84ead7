/*
 * Checks when a match ends, who wins it and what the end does to the clock and the buildings.
 * Resignations and absences are scripted and then stepped through, with stops just before and at
 * or after the deciding tick. The rules for ties and repeated wins are tested by calling the
 * systems directly on a running frame. Buildings collects the health of one side's buildings for
 * the tests that check what has fallen.
 */
using Vallorin.Simulation;
using Vallorin.Deterministic;
using Vallorin.Simulation.Systems;
using Vallorin.Simulation.Tests.Headless;
using static Vallorin.Simulation.Tests.Headless.Scripts;

namespace Vallorin.Simulation.Tests.Rules;

public sealed unsafe class GameOverTests
{
    [Fact]
    public void AResignationEndsTheMatchForTheOtherSideAndFreezesTheClock()
    {
        // Player 1 sits on the right, so the left side wins. Running on to tick 560 leaves 60
        // ticks in which a clock that had not stopped would move away from GameOverTime.
        using var match = new RunningMatch(OneVsOne(Press(500, 1, ["ResignCommand"]))).StepTo(560);
        var globals = match.Frame.Global;

        Assert.Equal([500], match.TicksOf("EventOnGameOver"));
        Assert.Contains("GameOverState.WinningSide=Left", match.Of("EventOnGameOver")[0]);
        Assert.Equal(Side.Left, globals->GameOverState.WinningSide);
        Assert.Equal(globals->GameOverState.GameOverTime, globals->Time);
        Assert.Equal(Fixed.Zero, globals->DeltaTime);
        // The loser's buildings fall at once; the camera looks at the loser's base.
        Assert.Equal(40, globals->GameOverState.CameraFocusX.AsInt);
        Assert.All(Buildings(match, Side.Right), h => Assert.True(h.IsDead));
        Assert.All(Buildings(match, Side.Left), h => Assert.False(h.IsDead));
    }

    [Fact]
    public void ASideWithTwoPlayersLosesOnlyWhenBothHaveResigned()
    {
        var config = Runtime("gametypes/coop", ["alice", "ann"], ["bob"]);
        var script = Match(config, [Player("alice"), Player("ann"), Player("bob")],
            Ready(2, 0), Ready(2, 1), Ready(2, 2), Press(400, 0, ["ResignCommand"]), Press(450, 1, ["ResignCommand"]));
        // Stops after the first resignation has had 49 ticks to take effect and just before the
        // second, so an end caused by one player alone would show up here.
        using var match = new RunningMatch(script).StepTo(449);
        Assert.Empty(match.Of("EventOnGameOver"));

        match.StepTo(451);

        Assert.Equal([450], match.TicksOf("EventOnGameOver"));
        Assert.Equal(Side.Right, match.Frame.Global->GameOverState.WinningSide);
    }

    [Fact]
    public void ATeamWhosePlayerIsAwayForThirtySecondsTimesOutAndLoses()
    {
        // Away from tick 400: 1801 ticks of 1092 raw are the first to exceed 30 seconds.
        var script = Match(Runtime(left: ["alice"], right: ["bob"]), [Player("alice", leave: 400), Player("bob")], Ready(2, 0), Ready(2, 1));
        // Tick 400 is itself the first missed one, so stopping here makes 1800 missed ticks, or
        // 1800 * 1092 = 1965600 raw, still within the limit. The next tick is number 1801 and
        // crosses it.
        using var match = new RunningMatch(script).StepTo(400 + 1799);
        Assert.False(match.Team(Side.Left).Team.HasTimedOut);

        match.StepTo(400 + 1800);

        Assert.True(match.Team(Side.Left).Team.HasTimedOut);
        Assert.Equal([400 + 1800], match.TicksOf("EventOnGameOver"));
        Assert.Equal(Side.Right, match.Frame.Global->GameOverState.WinningSide);
    }

    [Fact]
    public void APlayerWhoComesBackResetsTheMissingClock()
    {
        var script = Match(Runtime(left: ["alice"], right: ["bob"]), [Player("alice", leave: 400, back: 1600), Player("bob")], Ready(2, 0), Ready(2, 1));
        using var match = new RunningMatch(script).StepTo(1599);
        var entity = match.Team(Side.Left).Entity;
        // Ticks 400 to 1599, both included, make 1200 missed ticks. Raw values are compared so
        // that the sum must match exactly.
        Assert.Equal(1200 * match.Frame.DeltaTime.RawValue, match.Frame.Get<TeamTimeout>(entity).SecondsMissingFor.RawValue);

        // The return at tick 1600 must clear the count in that same tick.
        match.StepTo(1600);

        Assert.Equal(Fixed.Zero, match.Frame.Get<TeamTimeout>(entity).SecondsMissingFor);
        Assert.False(match.Team(Side.Left).Team.HasTimedOut);
    }

    [Fact]
    public void WhenBothSidesHaveLostInOneCheckTheRightSideWins()
    {
        using var match = new RunningMatch(OneVsOne()).StepTo(OneVsOneStartTick);
        var frame = match.Frame;
        // Both flags are set directly and the winner is asked for without a step in between, so
        // the check sees both statues destroyed at once.
        frame.GetPointer<Team>(match.Team(Side.Left).Entity)->HasStatueBeenDestroyed = true;
        frame.GetPointer<Team>(match.Team(Side.Right).Entity)->HasStatueBeenDestroyed = true;

        Assert.Equal(Side.Right, GameOverSystem.GetWinningSide(frame));
    }

    [Fact]
    public void TheFirstWinStandsAndALaterOneChangesNothing()
    {
        using var match = new RunningMatch(OneVsOne()).StepTo(OneVsOneStartTick);
        var frame = match.Frame;

        GameOverSystem.GameOver(frame, Side.Left);
        // The second call names the other side, so a later win that overwrote the first would
        // change WinningSide.
        GameOverSystem.GameOver(frame, Side.Right);

        Assert.Equal(Side.Left, frame.Global->GameOverState.WinningSide);
        Assert.True(frame.Global->GameFeatures.DisableFogOfWar);
    }

    [Fact]
    public void KillingASideDestroysItsStatueAndItsWall()
    {
        using var match = new RunningMatch(OneVsOne()).StepTo(OneVsOneStartTick);

        TeamSystem.KillStatueForSide(match.Frame, Side.Left);

        var left = Buildings(match, Side.Left);
        // The two are the statue and the wall. The count matters because Assert.All passes on an
        // empty list, and it also shows that killed buildings are still found by the filter.
        Assert.Equal(2, left.Count);
        Assert.All(left, h => Assert.True(h.IsDead));
        Assert.True(match.Team(Side.Left).Team.HasStatueBeenDestroyed);
    }

    /// <summary>
    /// Goes through the buildings of the whole frame and keeps those whose TeamMember names the
    /// given side. The Health values are copies taken at the time of the call, so call it again
    /// after stepping the match.
    /// </summary>
    private static List<Health> Buildings(RunningMatch match, Side side)
    {
        var result = new List<Health>();
        var buildings = match.Frame.Filter<Building, Health, TeamMember>();
        while (buildings.Next(out _, out Building _, out Health health, out TeamMember member))
        {
            if (member.Side == side)
            {
                result.Add(health);
            }
        }
        return result;
    }
}
