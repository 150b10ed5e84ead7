/*
 * Tests how armies are arranged and commanded: the depth of each row, the stance of miners, the
 * team's steps between formation positions, the slots within a group and the orders given to
 * single units. Pure calculations are called with plain values, while the rest start a real match
 * through ArmyMatch and act on a team's Formations component. A group's unit list is the source of
 * its layout: a unit's index determines its column and row, so the order of that list matters as
 * much as its content.
 */
using Vallorin.Simulation;
using Vallorin.Deterministic;
using Vallorin.Simulation.Systems;

namespace Vallorin.Simulation.Tests.Army;

public sealed unsafe class FormationTests
{
    /// <summary>
    /// The expected raw values follow from taking the fraction first and then scaling. For row 0 of
    /// one unit, 1/3 truncates to 21845; times 9 is 196605, minus 294912 for 4.5, plus 13107 for
    /// 0.2, gives −85200. Multiplying before dividing would give −85197, which already falls
    /// outside the tolerance of 2.
    /// </summary>
    [Theory]
    [InlineData(0, 1, -85200)]            // 9 × 1/3 − 4.5 + 0.2 = −1.3
    [InlineData(0, 5, -197547)]           // 9 × 1/7 − 4.5 + 0.2
    [InlineData(4, 5, 139494)]            // 9 × 5/7 − 4.5 + 0.2
    [InlineData(1, 2, 13107)]             // 9 × 2/4 − 4.5 + 0.2 = 0.2
    public void RowsSpreadEvenlyOverTheDepth(int row, int unitsInColumn, long expectedRaw)
    {
        var y = FormationSystem.GetFormationYFromRow(row, unitsInColumn, 9);
        Assert.InRange(y.RawValue, expectedRaw - 2, expectedRaw + 2);
    }

    /// <summary>
    /// In the first three cases the army's stance differs from the expected one, so the result can
    /// only come from the miners' command. JoinArmy is the case that passes the army's stance
    /// through.
    /// </summary>
    [Theory]
    [InlineData(MinerFormationCommand.Garrison, Stance.Attack, Stance.Garrison)]
    [InlineData(MinerFormationCommand.Mine, Stance.Attack, Stance.Defend)]
    [InlineData(MinerFormationCommand.Attack, Stance.Garrison, Stance.Attack)]
    [InlineData(MinerFormationCommand.JoinArmy, Stance.Garrison, Stance.Garrison)]
    public void MinersFollowTheirOwnCommandUnlessTheyJoinTheArmy(MinerFormationCommand command, Stance army, Stance expected)
        => Assert.Equal(expected, FormationSystem.MinerStanceFromMinerCommand(command, army));

    [Fact]
    public void ForwardStopsAtTheEnemyBaseBackwardNeverReachesTheBaseAndOnlyGarrisonDoes()
    {
        using var match = ArmyMatch.Started();
        var f = match.Frame;
        var (team, _) = match.Team(Side.Left);
        var system = new FormationSystem();
        var count = f.Heap.Resolve(f.Get<Formations>(team).FormationPositions).Count;
        // Index 0 is the garrison, 1 the starting position and the last one the farthest forward,
        // so at least three are needed for Forward and Backward to have somewhere to go.
        Assert.True(count >= 3);
        Assert.Equal(1, FormationPositionProvider.GetCurrentFormationIndex(f, f.Get<Formations>(team)));

        // One command more than there are positions pushes against the limit, so the index must
        // stop at the last position instead of running past it.
        for (var i = 0; i < count + 1; i++)
        {
            system.CommandFormation(f, team, FormationCommand.Forward);
        }
        Assert.Equal(count - 1, FormationPositionProvider.GetCurrentFormationIndex(f, f.Get<Formations>(team)));
        Assert.Equal(Stance.Attack, f.Get<Formations>(team).Stance);

        for (var i = 0; i < count + 1; i++)
        {
            system.CommandFormation(f, team, FormationCommand.Backward);
        }
        // Backward stops at 1 with the Defend stance. Index 0 is reached only by the explicit
        // Garrison command below.
        Assert.Equal(1, FormationPositionProvider.GetCurrentFormationIndex(f, f.Get<Formations>(team)));
        Assert.Equal(Stance.Defend, f.Get<Formations>(team).Stance);

        system.CommandFormation(f, team, FormationCommand.Garrison);
        Assert.Equal(0, FormationPositionProvider.GetCurrentFormationIndex(f, f.Get<Formations>(team)));
        Assert.Equal(Stance.Garrison, f.Get<Formations>(team).Stance);
    }

    [Fact]
    public void PositionsRunFromTheOwnBaseTowardTheEnemyForBothSides()
    {
        using var match = ArmyMatch.Started();
        var f = match.Frame;
        foreach (var side in new[] { Side.Left, Side.Right })
        {
            var (team, value) = match.Team(side);
            var xs = new List<Fixed>();
            foreach (var position in f.Heap.Resolve(f.Get<Formations>(team).FormationPositions))
            {
                // Multiplying by the side's direction mirrors the right team, so for both sides
                // the values must rise from the own base toward the enemy.
                xs.Add(position.Position * value.DirectionInt());
            }
            Assert.Equal(xs.OrderBy(x => x.RawValue), xs);
        }
    }

    [Fact]
    public void AGroupOfSevenStandsInTwoColumnsAndPushesTheNextGroupBackTwoGaps()
    {
        using var match = ArmyMatch.Started();
        var f = match.Frame;
        var (team, _) = match.Team(Side.Left);
        var group = ArmyMatch.ArmyGroup(f, team);
        var spec = f.FindAsset(f.Heap.Resolve(f.Get<Formations>(team).FormationGroups)[group].FormationGroupSpecRef)!;
        // The column and row numbers below assume five units to a column, so a change to this
        // setting should fail here first.
        Assert.Equal(5, spec.NumberOfUnitsInARow);
        var anchor = f.Get<Formations>(team).CurrentFormationPosition.Position;
        var units = Enumerable.Range(0, 7).Select(_ => ArmyMatch.AddUnit(f, team, group, anchor)).ToList();

        FormationSystem.UpdateFormationsForTeam(f, f.GetPointer<Team>(team), f.GetPointer<Formations>(team));

        var gap = spec.GapBetweenColumns;
        for (var i = 0; i < 7; i++)
        {
            var member = f.Get<FormationMember>(units[i]);
            var column = i < 5 ? 0 : 1;
            // Row spacing depends on how many units share the column. The five in column 0 divide
            // the depth by 7, the two in column 1 by 4, so row 0 has a different depth in each.
            var inColumn = i < 5 ? 5 : 2;
            Assert.Equal((column, i % 5), (member.Col, member.Row));
            // The first column already stands one gap behind the anchor and the second two gaps.
            // Subtracting is right for the left team, whose rear lies toward smaller x.
            Assert.Equal(anchor - gap * (column + 1), member.FormationPosition.X);
            Assert.Equal(FormationSystem.GetFormationYFromRow(i % 5, inColumn, f.SimulationConfig.BattlefieldDepth), member.FormationPosition.Y);
            Assert.Equal(member.FormationPosition, member.Position);
        }
    }

    [Fact]
    public void RemovingTheFirstOfAFullFiveByThreeGroupPullsItsRowForward()
    {
        using var match = ArmyMatch.Started();
        var f = match.Frame;
        var (team, _) = match.Team(Side.Left);
        var group = ArmyMatch.ArmyGroup(f, team);
        // With five to a column, indexes 0, 5 and 10 form row 0 of three successive columns.
        // Removing index 0 therefore moves 5 and 10 forward, and 14 units remain.
        var units = Enumerable.Range(0, 15).Select(_ => ArmyMatch.AddUnit(f, team, group, 0)).ToList();

        new FormationSystem().RemoveFromFormation(f, units[0], f.Get<TeamMember>(units[0]), f.Get<FormationMember>(units[0]));

        // 5 takes the front slot of row 0, 10 takes 5's, and everything after the vacated last slot moves up by one.
        List<EntityHandle> expected = [units[5], .. units[1..5], units[10], .. units[6..10], .. units[11..15]];
        Assert.Equal(expected, ArmyMatch.Units(f, team, group));
    }

    /// <summary>
    /// The two limits keep the flag from flickering: a unit starts joining only beyond 8 and stops
    /// only under 2. Between them the old state holds, so exactly 8 does not start it and exactly 2
    /// does not end it.
    /// </summary>
    [Theory]
    [InlineData("8.5", false, true)]
    [InlineData("8", false, false)]
    [InlineData("2", true, true)]
    [InlineData("1.5", true, false)]
    public void JoiningStartsBeyondEightAndEndsUnderTwo(string distance, bool joining, bool expected)
    {
        var member = new FormationMember { IsOnTheWayToJoinFormation = joining };
        var formations = new Formations();
        FormationSystem.UpdateIsJoiningFormation(&member, Fixed.Parse(distance), &formations);
        Assert.Equal(expected, (bool)member.IsOnTheWayToJoinFormation);
        // An update is requested in all four cases, including those where the flag keeps its
        // value.
        Assert.True(formations.RequiresUpdate);
    }

    [Fact]
    public void HoldPositionIsRefusedForAlwaysAttackingUnitsButGarrisonIsNot()
    {
        using var match = ArmyMatch.Started();
        var f = match.Frame;
        var (team, _) = match.Team(Side.Left);
        var unit = ArmyMatch.AddUnit(f, team, ArmyMatch.ArmyGroup(f, team), 0);
        f.Add<Controllable>(unit);
        // The flag is set on this one unit, so the refusal is decided by the member's own state
        // and not by its group's asset.
        f.GetPointer<FormationMember>(unit)->AlwaysAttacks = true;
        var system = new FormationSystem();

        system.CommandManualHoldPosition(f, unit, 3);
        Assert.False(f.Get<FormationMember>(unit).IsHoldPosition);
        system.CommandManualGarrison(f, unit);
        Assert.True(f.Get<FormationMember>(unit).IsManualGarrison);

        // A command to the whole team overrides a unit's manual garrison, so the unit rejoins the
        // formation's orders.
        system.CommandFormation(f, team, FormationCommand.Forward);
        Assert.False(f.Get<FormationMember>(unit).IsManualGarrison);
    }
}
