/*
 * Checks the miner's ability to build a wall: its price, where the wall rises, its health and the
 * reasons for refusal. Setup prepares the world, the ability and its upgrade, and a test either
 * casts the ability through a miner and steps the world, or calls BuildWall directly to get a wall
 * at once. Gold is taken at the cast, while the wall appears later, at the event in the build
 * animation.
 */
using Vallorin.Simulation;
using Vallorin.Deterministic;

namespace Vallorin.Simulation.Tests.Spells.Walls;

public sealed class MinerBuildWallTests
{
    /// <summary>
    /// The caller receives the world and has to dispose it, which the tests do with a using
    /// declaration. The left team starts with 1000 gold, enough for a wall at 300.
    /// </summary>
    private static (WallWorld World, MinerBuildWall Spec, AssetRefSlottableSpec Card) Setup(int baseX = 40)
    {
        var world = new WallWorld(baseX);
        var card = new AssetRefSlottableSpec(world.World.Add(new SlottableSpec()).Guid);
        // Two records, for levels 1 and 2, so that level 3 lies past the end of the list.
        var upgrade = world.World.Add(new MinerWallUpgrade
        {
            LevelStats = [new MinerWallUpgradeLevel { WallHealth = 300 }, new MinerWallUpgradeLevel { WallHealth = 500 }],
        });
        var spec = world.World.Add(new MinerBuildWall
        {
            WallPrototype = world.WallTemplate, AssetRefWallRiseVfx = world.RiseVfx, AssetRefSlottableSpec = card,
            AssetRefMinerWallUpgrade = new AssetRefResearchSpec(upgrade.Guid),
            BuildAnimation = world.World.Animation(1, (Fixed.Half, "Mine")),
        });
        world.SetGold(world.Left, 1000);
        return (world, spec, card);
    }

    [Theory]
    [InlineData(Direction.Right, 30, 31)]
    [InlineData(Direction.Left, 30, 29)]
    [InlineData(Direction.Left, -20, -21)]
    public void TheBuildEventRaisesAWallOneUnitAheadOnTheGroundAtDepthZeroForTheGoldPaidAtTheCast(Direction facing, int minerX, int wallX)
    {
        // Bases far apart, so that x = 30 is clear of the enemy base's margin.
        var (world, spec, _) = Setup(baseX: 60);
        using var _ = world;
        var miner = world.Miner(world.Left, minerX, z: 2, ability: spec);
        // Components are structs, so the change is made on a local copy and reaches the frame
        // through Set.
        var movement = world.F.Get<Movement>(miner);
        movement.DirectionFacing = facing;
        world.F.Set(miner, movement);
        // Out of the enemy base's margin and inside vision for either x.
        var team = world.F.Get<Team>(world.Left);
        team.VisionCutoff = 40;
        world.F.Set(world.Left, team);
        world.Cast(miner);
        // 1000 - 300 = 700 is already gone while no wall stands yet. The same check after the wall
        // has risen shows that it is not charged twice.
        Assert.Equal(700, world.F.Get<Team>(world.Left).Gold);
        Assert.Empty(world.Walls(world.Left));

        // 40 ticks are about 0.67 seconds, past the build event at 0.5.
        world.Step(40);

        var wall = Assert.Single(world.Walls(world.Left));
        // The wall stands one unit from the miner in the direction it faces, 30 + 1 or 30 - 1, and
        // its depth is 0 although the miner stands at z = 2.
        Assert.Equal(new FixedVector3(wallX, 0, 0), world.F.Get<EntityTransform>(wall).Position);
        var member = world.F.Get<TeamMember>(wall);
        Assert.Equal((Side.Left, world.Left, spec.AssetRefSlottableSpec, 0), (member.Side, member.Team, member.SlottableSpecRef, member.Population));
        Assert.True(world.F.Has<WallBuilder>(wall));
        var rise = Assert.Single(world.Events<EventSpawnVFX>());
        // The rise effect points right in all rows, also when the miner faces left.
        Assert.Equal((world.RiseVfx, new FixedVector3(wallX, 0, 0), Direction.Right), (rise.AssetRefEffectSpec, rise.Position, rise.Direction));
        Assert.Equal(700, world.F.Get<Team>(world.Left).Gold);

        // The ability ends after 0.9 of its animation and the miner stands again.
        world.Step(30);
        Assert.False(world.Ability(miner).IsActivated);
        Assert.Single(world.Walls(world.Left));
    }

    [Theory]
    [InlineData(-1, 400)]
    [InlineData(0, 300)]
    [InlineData(1, 300)]
    [InlineData(2, 500)]
    [InlineData(3, 400)]
    public void TheWallsMaximumHealthFollowsTheResearchLevelAndLevelZeroReadsTheFirstRecord(int level, int max)
    {
        var (world, spec, card) = Setup();
        using var _ = world;
        // Level -1 means no research is recorded at all, which is a different case from a recorded
        // level 0: the first gives 400, the second the first record's 300. Level 3 has no record
        // and gives 400 again.
        if (level >= 0)
        {
            world.Research(world.Left, card, level);
        }
        var miner = world.Miner(world.Left, -30, ability: spec);

        var wall = spec.BuildWall(world.F, miner);

        var health = world.F.Get<Health>(wall);
        // A new wall starts with 1 health, whatever its maximum is.
        Assert.Equal(((Fixed)1, (Fixed)max), (health.Current, health.Max));
    }

    /// <summary>
    /// The columns are the obstacle, whether a player controls the miner, and the message expected,
    /// where null means that nobody is told.
    /// </summary>
    public static TheoryData<string, bool, string?> Refusals => new()
    {
        { "walls", true, "Already at max of 2 walls" },
        { "walls", false, null },
        { "enemy base", true, "Unable to build this close to enemy base" },
        { "gold", true, "300 Gold required to build wall" },
        { "gold", false, null },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void ARefusedBuildCostsNothingAndOnlyAControllingPlayerIsToldWhy(string reason, bool controlled, string? message)
    {
        var (world, spec, _) = Setup();
        using var _ = world;
        // At x = 27 the miner is 13 units from the enemy base at 40, too close to build, and at
        // -30 it is well clear of it.
        var miner = world.Miner(world.Left, reason == "enemy base" ? 27 : -30, ability: spec);
        if (controlled)
        {
            world.F.Set(miner, new UserControl { Player = PlayerSlot.FromIndex(0) });
        }
        switch (reason)
        {
            case "walls":
                // Direct calls put up the two allowed walls without touching the gold, so the
                // limit is the sole reason for the refusal.
                spec.BuildWall(world.F, miner);
                spec.BuildWall(world.F, miner);
                break;
            case "gold":
                // One gold short of the price of 300.
                world.SetGold(world.Left, 299);
                break;
        }
        // Both values are taken after the obstacle is set up, so the comparison below covers the
        // refused cast alone.
        var walls = world.Walls(world.Left).Count;
        var gold = world.F.Get<Team>(world.Left).Gold;

        world.Cast(miner);
        // A full second is long enough for the build event, so a wall that was wrongly started
        // would have risen by now.
        world.Step(60);

        Assert.False(world.Ability(miner).IsActivated);
        Assert.Equal(gold, world.F.Get<Team>(world.Left).Gold);
        Assert.Equal(walls, world.Walls(world.Left).Count);
        var told = world.Events<EventMessageToUser>();
        if (message is null)
        {
            Assert.Empty(told);
        }
        else
        {
            Assert.Equal(message, Assert.Single(told).message);
        }
    }
}
