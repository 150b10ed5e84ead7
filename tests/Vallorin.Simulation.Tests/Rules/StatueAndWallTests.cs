/*
 * Checks the buildings a match sets up by itself: a statue for each team and a wall for each side.
 * The game type decides whether they exist, how much health a statue has and whether losing it
 * ends the match, while the players' records can change the wall's template. Tests with their own
 * specs hand them to RunningMatch as well as to the config or player record, because those hold
 * only a reference that the match must be able to resolve.
 */
using Vallorin.Simulation;
using Vallorin.Deterministic;
using Vallorin.Headless;
using Vallorin.Simulation.Systems;
using Vallorin.Simulation.Tests.Headless;
using static Vallorin.Simulation.Tests.Headless.Scripts;

namespace Vallorin.Simulation.Tests.Rules;

public sealed unsafe class StatueAndWallTests
{
    /// <summary>
    /// A game type with no statue; its id is only known to a match that gets this object as an
    /// extra asset.
    /// </summary>
    private static readonly GameTypeSpec Open = new() { Guid = new AssetGuid(7099101), Path = "test/open-field", HasStatue = false };

    /// <summary>
    /// The bases stand at -40 and 40, so a statue at -38 or 38 is two units in front of its own
    /// base. Nobody sends a Ready here: the statues are there by tick 1, long before the start.
    /// </summary>
    [Theory]
    [InlineData("gametypes/standard", true)]
    [InlineData("gametypes/sandbox", false)]
    public void EachSideGetsAStatueInFrontOfItsBaseThatDecidesTheMatchOutsideASandbox(string gameType, bool decides)
    {
        using var match = new RunningMatch(Match(Runtime(gameType, ["alice"]), [Player("alice")])).StepTo(1);

        foreach (var (side, x) in new[] { (Side.Left, -38), (Side.Right, 38) })
        {
            var (entity, team) = match.Team(side);
            // The statue is the first unit a team gets, so it has index 0. It is in the unit list
            // but takes no population, as the last check shows.
            var statue = match.Frame.Heap.Resolve(team.AllUnits)[0];
            Assert.Equal(x, match.Frame.Get<EntityTransform>(statue).Position.X.AsInt);
            Assert.Equal(entity, match.Frame.Get<TeamMember>(statue).Team);
            Assert.Equal(decides, match.Frame.Has<GameOverTriggerIfDestroyed>(statue));
            Assert.Equal(0, team.Population);
        }
    }

    /// <summary>
    /// A wall has a TeamMember component like a unit, but its Team handle points to the base
    /// marker. Code that follows this handle must not expect a Team component there.
    /// </summary>
    [Fact]
    public void WallsStandInFrontOfEachBaseFromTheStartAndBelongToNoTeam()
    {
        using var match = new RunningMatch(OneVsOne()).StepTo(OneVsOneStartTick);

        var walls = new List<(Side Side, int X, EntityHandle Owner)>();
        // Walls are searched for by component because no team lists them. The comparison below
        // also fixes their order, left before right.
        var filter = match.Frame.Filter<Wall, TeamMember, EntityTransform>();
        while (filter.Next(out _, out Wall _, out TeamMember member, out EntityTransform transform))
        {
            walls.Add((member.Side, transform.Position.X.AsInt, member.Team));
        }

        Assert.Equal([(Side.Left, -32), (Side.Right, 32)], walls.Select(w => (w.Side, w.X)));
        Assert.All(walls, w => Assert.True(match.Frame.Has<BaseMarker>(w.Owner)));
        var buildings = 0;
        foreach (var unit in match.Frame.Heap.Resolve(match.Team(Side.Left).Team.AllUnits))
        {
            buildings += match.Frame.Has<Building>(unit) ? 1 : 0;
        }
        // The one building in the team's list is the statue, so the wall has not been added to it.
        Assert.Equal(1, buildings);
    }

    /// <summary>
    /// Without a statue the count of buildings is zero on the whole field, which covers the walls
    /// too. The init event still comes on ticks 0 and 1, so listeners can rely on it in any game
    /// type.
    /// </summary>
    [Fact]
    public void AGameTypeWithoutStatuesBuildsNeitherStatuesNorWallsButStillAnnouncesTheInit()
    {
        var config = Runtime(left: ["alice"]);
        config.AssetRefGameTypeSpec = Open;
        var script = Match(config, [Player("alice")], Ready(2, 0));
        using var match = new RunningMatch(script, Open).StepTo(OneVsOneStartTick);

        Assert.Equal(0, match.Frame.ComponentCount<Building>());
        Assert.Equal([0, 1], match.TicksOf("EventOnGameInit"));
    }

    /// <summary>
    /// The first row leaves both values unset and expects the template's 16000 health and 50 gold;
    /// the second expects its own 9000 and 0. Unset is written differently for each: 0 for the
    /// health, -1 for the gold.
    /// </summary>
    [Theory]
    [InlineData(false, 16000, 50)]
    [InlineData(true, 9000, 0)]
    public void AGameTypeMaySetItsOwnStatueHealthAndPassiveGoldOverTheSharedTemplates(bool ownValues, int statueHealth, int passiveGold)
    {
        // Zero passive gold is a sum of its own; only a negative one keeps the template's.
        var sturdy = new GameTypeSpec
        {
            Guid = new AssetGuid(7099102), Path = "test/sturdy", HasStatue = true, HasMines = true,
            StatueHealth = ownValues ? statueHealth : 0, PassiveGoldPerPeriod = ownValues ? passiveGold : -1,
        };
        var config = Runtime(left: ["alice"], right: ["bob"]);
        config.AssetRefGameTypeSpec = sturdy;
        using var match = new RunningMatch(Match(config, [Player("alice"), Player("bob")], Ready(2, 0), Ready(2, 1)), sturdy)
            .StepTo(OneVsOneStartTick);

        foreach (var side in new[] { Side.Left, Side.Right })
        {
            var (entity, team) = match.Team(side);
            var statue = match.Frame.Heap.Resolve(team.AllUnits)[0];
            var health = match.Frame.Get<Health>(statue);
            // Current and Max are checked apart, because an own health value that reached only one
            // of them would leave the statue damaged or overfilled at the start.
            Assert.Equal((Fixed)statueHealth, health.Current);
            Assert.Equal((Fixed)statueHealth, health.Max);
            Assert.Equal(passiveGold, match.Frame.Get<PassiveGold>(entity).AmountToGivePerPeriod);
        }
    }

    /// <summary>
    /// With both players personalized the second one's wall is used. If the second has none, the
    /// first one's is kept and not reset to the default, and the config's wall is used only when
    /// neither has one.
    /// </summary>
    [Theory]
    [InlineData(true, true, "b")]
    [InlineData(true, false, "a")]
    [InlineData(false, false, "default")]
    public void TheSidesLastPersonalizedPlayerChoosesTheWall(bool firstHasOne, bool secondHasOne, string expected)
    {
        var a = new WallPersonalizationSpec { Guid = new AssetGuid(7099111), Path = "test/wall-a", WallPrototype = new AssetRefEntityTemplate(new AssetGuid(7000602)) };
        var b = new WallPersonalizationSpec { Guid = new AssetGuid(7099112), Path = "test/wall-b", WallPrototype = new AssetRefEntityTemplate(new AssetGuid(7000601)) };
        var first = Player("alice");
        var second = Player("ann");
        first.Record.WallPersonalizationSpec = firstHasOne ? a : default;
        second.Record.WallPersonalizationSpec = secondHasOne ? b : default;
        // Both specs are installed in each row, so only the players' records decide the result.
        // One tick is enough for the records to arrive.
        using var match = new RunningMatch(Match(Runtime("gametypes/coop", ["alice", "ann"]), [first, second]), a, b).StepTo(1);

        // Asks the wall system directly, so the choice is tested apart from the building of the
        // wall.
        var wall = WallSystem.DetermineWallPrototype(match.Frame, Side.Left);

        var expectedTemplate = expected switch
        {
            "a" => a.WallPrototype,
            "b" => b.WallPrototype,
            _ => match.Frame.SimulationConfig.WallPrototype,
        };
        Assert.Equal(expectedTemplate, wall);
    }
}
