/*
 * Checks how teams are created and how their gold, mana, population and resignation are kept.
 * Teams exist from tick 0, made from the game type and the listed ids, so the first tests run
 * without any player joining. The later ones either play a script and read the Team component
 * afterwards, or call TeamSystem directly on the frame and step no further, so that nothing else
 * changes the amounts.
 */
using Vallorin.Simulation;
using Vallorin.Deterministic;
using Vallorin.Simulation.Systems;
using Vallorin.Simulation.Tests.Headless;
using static Vallorin.Simulation.Tests.Headless.Scripts;

namespace Vallorin.Simulation.Tests.Rules;

public sealed unsafe class TeamTests
{
    /// <summary>
    /// Coop gives two teams to each side, even to an empty one. In the standard type the list
    /// decides, with a lower limit of one and an upper limit of two: 3 ids give two teams, and none
    /// gives one.
    /// </summary>
    [Theory]
    [InlineData("gametypes/standard", 1, 1, 1, 1)]
    [InlineData("gametypes/coop", 1, 0, 2, 2)]
    [InlineData("gametypes/standard", 3, 1, 2, 1)]
    [InlineData("gametypes/standard", 0, 2, 1, 2)]
    public void EachSideGetsOneOrTwoTeamsFromTheGameTypeAndItsPlayerList(string gameType, int leftIds, int rightIds, int leftTeams, int rightTeams)
    {
        var config = Runtime(gameType, Ids("l", leftIds), Ids("r", rightIds));
        using var match = new RunningMatch(Match(config, [])).StepTo(0);

        Assert.Equal(leftTeams, match.Teams(Side.Left).Count);
        Assert.Equal(rightTeams, match.Teams(Side.Right).Count);
        Assert.Equal(Enumerable.Range(0, leftTeams), match.Teams(Side.Left).Select(t => t.Team.Index));
    }

    /// <summary>
    /// The width is the distance between the two bases, 40 - (-40) = 80.
    /// </summary>
    [Fact]
    public void TeamsStandOnTheirBaseMarkersAndTheMapIsAsWideAsTheirDistance()
    {
        // The capture must begin before the match is built, because the width is logged on the way
        // to tick 0.
        using var log = Log.Capture();
        using var match = new RunningMatch(Match(Runtime(), [])).StepTo(0);

        Assert.Equal(-40, match.Frame.Get<EntityTransform>(match.Team(Side.Left).Entity).Position.X.AsInt);
        Assert.Equal(40, match.Frame.Get<EntityTransform>(match.Team(Side.Right).Entity).Position.X.AsInt);
        Assert.Equal((Fixed)80, match.Frame.Global->MapWidth);
        Assert.Contains("Map width: 80", log.Messages(LogLevel.Info));
    }

    /// <summary>
    /// The raw values are 1, 1.5 and 2 times the health. The left side stays at 1 on each
    /// difficulty.
    /// </summary>
    [Theory]
    [InlineData(Difficulty.Normal, 65536)]
    [InlineData(Difficulty.Hard, 98304)]
    [InlineData(Difficulty.Insane, 131072)]
    public void OnlyTheRightSideIsMadeHarder(Difficulty difficulty, long rightRaw)
    {
        using var match = new RunningMatch(Match(Runtime(difficulty: difficulty), [])).StepTo(0);

        Assert.Equal(Fixed.One, match.Team(Side.Left).Team.DifficultyModifiers.Health);
        Assert.Equal(Fixed.FromRaw(rightRaw), match.Team(Side.Right).Team.DifficultyModifiers.Health);
    }

    /// <summary>
    /// Two miners of 1 and a swordsman of 2 make a population of 4, of which only the swordsman's 2
    /// are military. The statue is in the unit list but adds to neither.
    /// </summary>
    [Fact]
    public void MinersCountInThePopulationButNotInTheMilitaryPopulation()
    {
        // The press on the tick after the start queues a swordsman. Its 3 seconds need 181 ticks,
        // so 200 ticks after the start it has spawned.
        using var match = new RunningMatch(OneVsOne(Press(OneVsOneStartTick + 1, 0, ["ActivateSlotCommand"], slot: 1)))
            .StepTo(OneVsOneStartTick + 200);

        var (entity, team) = match.Team(Side.Left);
        Assert.Equal(2 + 2, team.Population);
        Assert.Equal(2, team.MilitaryPopulation);
        var units = match.Frame.Heap.Resolve(team.AllUnits);
        // The statue first (all joined), then the two miners, then the swordsman, in spawn order.
        Assert.Equal(4, units.Count);
        Assert.True(match.Frame.Has<Building>(units[0]));
        Assert.Equal(Swordsman, match.Frame.Get<TeamMember>(units[3]).SlottableSpecRef);
        Assert.Equal(1, match.Frame.Heap.Resolve(team.UnitCounts).Get(Swordsman));
        Assert.Equal(entity, match.Frame.Get<TeamMember>(units[3]).Team);
    }

    /// <summary>
    /// Adding 1 to the largest int is refused as a whole: the amount stays and an error is logged.
    /// Taking has no lower limit, so 200 - 300 gives -100, and whoever takes gold must check the
    /// price beforehand.
    /// </summary>
    [Fact]
    public void GoldRefusesAnOverflowButTakingHasNoFloor()
    {
        using var match = new RunningMatch(Match(Runtime(), [])).StepTo(1);
        var (entity, _) = match.Team(Side.Left);
        var frame = match.Frame;
        frame.GetPointer<Team>(entity)->Gold = int.MaxValue;
        using var log = Log.Capture();

        TeamSystem.GiveGold(frame, entity, 1);
        Assert.Equal(int.MaxValue, frame.Get<Team>(entity).Gold);
        Assert.Contains("Overflow when adding gold", log.Messages(LogLevel.Error));

        frame.GetPointer<Team>(entity)->Gold = 200;
        TeamSystem.TakeGold(frame, entity, 300);
        Assert.Equal(-100, frame.Get<Team>(entity).Gold);

        frame.GetPointer<Team>(entity)->Mana = 0;
        TeamSystem.TakeMana(frame, entity, 5);
        TeamSystem.GiveMana(frame, entity, 2);
        // 0 - 5 + 2 = -3: a gift is added to the debt and does not start again from zero.
        Assert.Equal(-3, frame.Get<Team>(entity).Mana);
    }

    /// <summary>
    /// Alice and Ann each have a team on the left. Only slot 1, Ann, gets the message; neither
    /// Alice herself nor Bob does. Only Alice's team is marked as resigned, and the match goes on
    /// because Ann's has not.
    /// </summary>
    [Fact]
    public void AResigningPlayersTeammateIsToldAndTheOtherSideIsNot()
    {
        var config = Runtime("gametypes/coop", ["alice", "ann"], ["bob"]);
        var script = Match(config, [Player("alice"), Player("ann"), Player("bob")],
            Ready(2, 0), Ready(2, 1), Ready(2, 2), Press(400, 0, ["ResignCommand"]));
        using var match = new RunningMatch(script).StepTo(401);

        Assert.Equal(["tick=400 EventMessageToUser playerRef=1 message=\"Name of alice has resigned.\""], match.Of("EventMessageToUser"));
        Assert.True(match.Team(Side.Left, 0).Team.HasResigned);
        Assert.False(match.Team(Side.Left, 1).Team.HasResigned);
        Assert.Empty(match.Of("EventOnGameOver"));
    }

    /// <summary>
    /// Makes ids that differ within and between the sides, for example l0, l1 and l2 for "l" and 3.
    /// A count of 0 gives an empty list.
    /// </summary>
    private static string[] Ids(string prefix, int count) => [.. Enumerable.Range(0, count).Select(i => prefix + i)];
}
