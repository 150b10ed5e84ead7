/*
 * Covers two stages of the computer player: summing the teams of a side into its aggregate, and
 * the choices a computer team makes about budgets, miners, attacks and army positions. Tests that
 * need game state start their own ArmyMatch, overwrite components on its frame, call one system
 * method directly and read the frame again. Budgets and WeHaveEnoughMiners work on plain numbers
 * and need no match. TeamAi and Formations pointers are written through, so a change made by a
 * test is what the system sees in the next call.
 */
using Vallorin.Simulation;
using Vallorin.Deterministic;
using Vallorin.Simulation.Systems;

namespace Vallorin.Simulation.Tests.Army;

public sealed unsafe class SideAndTeamAiTests
{
    [Fact]
    public void ASideWithoutTeamsOrWallsKeepsItsStartValuesAndTheOtherSideSeesThem()
    {
        using var match = ArmyMatch.Started();
        var f = match.Frame;
        foreach (var side in new[] { Side.Left, Side.Right })
        {
            // The Team component stays on the entity; losing Formations alone is enough for the
            // side update to count no team.
            f.Remove<Formations>(match.Team(side).Entity);
        }
        var walls = f.Filter<Wall>();
        while (walls.Next(out var wall, out Wall _))
        {
            f.Destroy(wall);
        }

        new SideSystem().Update(f);

        var left = TeamSystem.TeamSide(f, Side.Left);
        var right = TeamSystem.TeamSide(f, Side.Right);
        Assert.Equal((0, 0, Fixed.Zero), (left.NumTeamsOnSide, left.Population, left.AggregatedTeamAiVariables.AverageMilitaryPosition));
        // With nothing to compare, each side keeps the extreme on its own end: left the lowest
        // value, right the highest, so a real position would replace either one.
        Assert.Equal(Fixed.FromRaw(-2147483647), left.MostForwardPosition);
        Assert.Equal(Fixed.FromRaw(2147483647), right.MostForwardPosition);
        Assert.Equal(right.MostForwardPosition, left.MostForwardEnemyPosition);
        // The wall start values lie one raw step further out than the team ones: 2147483648
        // against 2147483647.
        Assert.Equal(Fixed.FromRaw(-(1L << 31)), left.MostForwardWallPosition);
        Assert.Equal(Fixed.FromRaw(1L << 31), right.MostForwardWallPosition);
    }

    [Fact]
    public void TheSideAverageIsThePlainMeanOfItsTeamsAndSpectatorsCountNowhere()
    {
        using var match = ArmyMatch.Started();
        var f = match.Frame;
        var existing = match.Teams(Side.Left);
        foreach (var (own, _) in existing)
        {
            // The unequal unit counts tell a plain mean from a weighted one. With one existing
            // team, 9 units at 10 and 1 unit at 20 would weigh in at 11, while the plain mean is
            // 15.
            f.GetPointer<TeamAi>(own)->TeamAiVariables = new TeamAiVariables { NumMilitaryUnits = 9, AverageMilitaryPosition = 10, MilitaryStrength = 9 };
            f.GetPointer<Formations>(own)->mostForwardPosition = 7;
        }
        var second = f.Create();
        f.Add(second, new Team { Side = Side.Left, Index = 1, Population = 3 });
        f.Add(second, new Formations { mostForwardPosition = -50 });
        f.Add(second, new TeamAi { TeamAiVariables = new TeamAiVariables { NumMilitaryUnits = 1, AverageMilitaryPosition = 20, MilitaryStrength = 1, IsBeingAttacked = true } });
        var spectator = f.Create();
        f.Add(spectator, new Team { Side = Side.Spectator, Population = 100 });
        f.Add<Formations>(spectator);
        f.Add(spectator, new TeamAi { TeamAiVariables = new TeamAiVariables { NumMilitaryUnits = 100 } });

        SideSystem.UpdateSide(f, f.Global->LeftSide);

        var left = TeamSystem.TeamSide(f, Side.Left);
        var n = existing.Count + 1;
        Assert.Equal(n, left.NumTeamsOnSide);
        // The expected mean is divided on raw values, so it rounds down just as integer division
        // does when n does not divide the sum.
        Assert.Equal(Fixed.FromRaw((((Fixed)10).RawValue * (n - 1) + ((Fixed)20).RawValue) / n), left.AggregatedTeamAiVariables.AverageMilitaryPosition);
        Assert.Equal((9 * (n - 1) + 1, (Fixed)(9 * (n - 1) + 1), true), (left.AggregatedTeamAiVariables.NumMilitaryUnits, left.AggregatedTeamAiVariables.MilitaryStrength, (bool)left.AggregatedTeamAiVariables.IsBeingAttacked));
        // For the left side further forward means larger, so 7 wins over the added team's -50.
        Assert.Equal((Fixed)7, left.MostForwardPosition);
        // A spectator has no opponent of its own and is given the left side.
        Assert.Equal(Side.Left, SideSystem.GetEnemySide(f, spectator).Side);
    }

    /// <summary>
    /// The miner count sets a floor, which matches 200 gold per miner in these rows, and the bank
    /// replaces it only when larger: 450 gold with three miners still plans for 600, 1000 gold with
    /// four plans for 1000. The mana floor is 0 at three miners and 100 at four.
    /// </summary>
    [Theory]
    [InlineData(3, 0, 0, 600, 0)]
    [InlineData(3, 450, 0, 600, 0)]
    [InlineData(4, 0, 0, 800, 100)]
    [InlineData(4, 1000, 300, 1000, 300)]
    public void MinersRaiseWhatTheComputerPlansFor(int miners, int gold, int mana, int goldBudget, int manaBudget)
        => Assert.Equal((goldBudget, manaBudget), TeamAiSystem.Budgets(miners, gold, mana));

    /// <summary>
    /// Seven miners are enough by themselves, six only once the second number reaches 12, and three
    /// are too few even at 20.
    /// </summary>
    [Theory]
    [InlineData(6, 12, true)]
    [InlineData(7, 0, true)]
    [InlineData(6, 11, false)]
    [InlineData(3, 20, false)]
    public void EnoughMinersStopMinerPicks(int miners, int onSide, bool enough)
        => Assert.Equal(enough, TeamAiSystem.WeHaveEnoughMiners(miners, onSide));

    [Fact]
    public void ComputerParametersAreDrawnInRange()
    {
        using var match = ArmyMatch.Started();
        var parameters = match.Frame.Get<TeamAi>(match.Team(Side.Right).Entity).TeamAiParameters;
        // InRange includes both ends. Subtracting one keeps the retreat threshold strictly below
        // the attack threshold, so an attack value of 4 leaves 2 or 3 for retreat.
        Assert.InRange(parameters.StrengthToAttackAt, 4, 13);
        Assert.InRange(parameters.StrengthToRetreatAt, 2, parameters.StrengthToAttackAt - 1);
    }

    /// <summary>
    /// The strength is passed as text because an attribute argument cannot be a Fixed. Strength
    /// equal to the threshold does not attack.
    /// </summary>
    [Theory]
    [InlineData(10, "10", false)]
    [InlineData(10, "10.5", true)]
    public void StrengthMustExceedTheThresholdToAttack(int attackAt, string strength, bool attacks)
    {
        using var match = ArmyMatch.Started();
        var f = match.Frame;
        var (team, value) = match.Team(Side.Right);
        var teamAi = new TeamAi { TeamAiParameters = new TeamAiParameters { StrengthToAttackAt = attackAt } };
        Assert.Equal(attacks, TeamAiSystem.ShouldAttack(f, team, value, teamAi, ambushed: false, Fixed.Parse(strength)));
    }

    [Fact]
    public void TheArmyMovesOnePositionPerDecisionButRetreatsIntoTheBaseAtOnce()
    {
        using var match = ArmyMatch.Started();
        var f = match.Frame;
        var (team, _) = match.Team(Side.Right);
        var last = f.Heap.Resolve(f.Get<Formations>(team).FormationPositions).Count - 1;

        // The request names the last position, but a single call only brings the index to 2.
        TeamAiSystem.CommandArmyToFormationPositionIndex(f, team, last);
        Assert.Equal(2, TeamAiSystem.CurrentFormationIndex(f, f.Get<Formations>(team)));
        Assert.Equal(MinerFormationCommand.Mine, f.Get<Formations>(team).MinerFormationCommand);

        // Going back to 0 skips position 1 in the same call, and the miners switch from mining to
        // garrison with it.
        TeamAiSystem.CommandArmyToFormationPositionIndex(f, team, 0);
        Assert.Equal(0, TeamAiSystem.CurrentFormationIndex(f, f.Get<Formations>(team)));
        Assert.Equal(MinerFormationCommand.Garrison, f.Get<Formations>(team).MinerFormationCommand);
    }

    [Fact]
    public void ADecisionSchedulesTheNextOneToTwoSecondsLaterAndNoneComesAtExactlyThatTime()
    {
        using var match = ArmyMatch.Started();
        var f = match.Frame;
        var (team, _) = match.Team(Side.Right);
        var teamAi = f.GetPointer<TeamAi>(team);
        f.Global->Time = 10;
        teamAi->NextTimeForStanceDecision = 9;

        TeamAiSystem.DetermineStance(f, team, f.GetPointer<Team>(team), teamAi, f.GetPointer<Formations>(team));
        var next = teamAi->NextTimeForStanceDecision;
        // The next decision falls at least one and less than three seconds after time 10; the raw
        // minus one shuts out 13 itself.
        Assert.InRange(next.RawValue, ((Fixed)11).RawValue, ((Fixed)13).RawValue - 1);

        // The time must be past the scheduled one, not equal to it. A decision here would have
        // moved the schedule by at least a second, so an unchanged value proves that none was
        // made.
        f.Global->Time = next;
        TeamAiSystem.DetermineStance(f, team, f.GetPointer<Team>(team), teamAi, f.GetPointer<Formations>(team));
        Assert.Equal(next, teamAi->NextTimeForStanceDecision);
    }
}
