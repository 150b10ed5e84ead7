/*
 * Checks how a unit picks, keeps and chases its target. Most tests place units, store an
 * AiTargeter on the unit and call FindTargetAiSystem directly, so they see one decision without
 * the rest of the simulation. Improve runs one incremental pass, which weighs the current target
 * against walls and units sampled from the enemy team's AllUnits list. Tests that need a certain
 * sample empty that list first and then add the one unit to be drawn.
 */
using Vallorin.Simulation;
using Vallorin.Deterministic;
using Vallorin.Simulation.Systems;

namespace Vallorin.Simulation.Tests.Units;

public sealed unsafe class TargetingTests
{
    /// <summary>
    /// The world is handed over undisposed, so each caller has to take it into a using variable.
    /// The enemy team starts without units.
    /// </summary>
    private static (UnitWorld World, EntityHandle Unit, EntityHandle Enemies) Setup()
    {
        var world = new UnitWorld();
        var unit = world.Unit(world.Team(Side.Left), 0);
        return (world, unit, world.Team(Side.Right));
    }

    /// <summary>
    /// The components are read from the frame at the time of the call, so an AiTargeter must be set
    /// on the unit beforehand. The choice comes back as the return value.
    /// </summary>
    private static EntityHandle Improve(UnitWorld world, EntityHandle unit) =>
        FindTargetAiSystem.ImproveTargetIncremental(world.F, unit, world.F.Get<AiTargeter>(unit), world.F.Get<EntityTransform>(unit),
            world.F.Get<TeamMember>(unit));

    [Theory]
    // engaged, newcomer's share of the current target's distance, switches
    [InlineData(true, "0.9", false)]
    [InlineData(true, "0.8", true)]
    [InlineData(false, "0.9", true)]
    public void AnEngagedTargetMustBeBeatenClearly(bool engaged, string share, bool switches)
    {
        var (world, unit, enemies) = Setup();
        using var _ = world;
        var current = world.Unit(enemies, 10);
        // Clearing the list takes the current target out of the sampling while it lives on as
        // CurrentTarget. The newcomer, created afterwards, is then the only unit that can be
        // drawn.
        world.F.Heap.Resolve(world.F.Get<Team>(enemies).AllUnits).Clear();
        var newcomer = world.Unit(enemies, 10 * Fixed.Parse(share));
        world.F.Set(unit, new AiTargeter { CurrentTarget = current, IsAttackingTarget = engaged });

        // In squared distances the current target scores 100 and the newcomers 81 and 64. An
        // engaged unit ignores the 81 and takes the 64, while one not engaged switches for the
        // smaller gain too.
        Assert.Equal(switches ? newcomer : current, Improve(world, unit));
    }

    [Fact]
    public void DepthCountsTwice()
    {
        var (world, unit, enemies) = Setup();
        using var _ = world;
        var deep = world.Unit(enemies, 0, 2);
        var far = world.Unit(enemies, Fixed.Parse("3.9"));
        world.F.Set(unit, new AiTargeter());

        // Depth is doubled before squaring: 0² + (2 × 2)² = 16. The other unit at 3.9 scores 15.21
        // and wins, although it stands almost twice as far away.
        Assert.Equal((Fixed)16, FindTargetAiSystem.SqrDistanceTo(world.F, unit, world.F.Get<EntityTransform>(deep), world.F.Get<EntityTransform>(unit), deep, default));
        world.F.Set(unit, new AiTargeter { CurrentTarget = deep });
        Assert.Equal(far, Improve(world, unit));
    }

    [Theory]
    // melee that cannot hit flyers, candidate flies, candidate garrisoned, targets friendlies, same side, valid
    [InlineData(true, true, false, false, false, false)]
    [InlineData(false, true, false, false, false, true)]
    [InlineData(false, false, true, false, false, false)]
    [InlineData(false, false, false, true, true, true)]
    [InlineData(false, false, false, true, false, false)]
    public void ValidTargetsFollowSideFlyingAndGarrisonRules(bool groundMelee, bool flies, bool garrisoned, bool friendlies, bool sameSide, bool valid)
    {
        var (world, unit, enemies) = Setup();
        using var _ = world;
        if (groundMelee)
        {
            // A MeleeAttack with default fields can't hit flyers, so it rules out the flying
            // candidate; a unit without that component may target it.
            world.F.Set(unit, new MeleeAttack());
        }
        // With ShouldTargetFriendlies set the side rule is reversed: the unit's own side becomes
        // valid and the enemy side invalid, as the last two rows show.
        var candidate = world.Unit(sameSide ? world.F.Get<TeamMember>(unit).Team : enemies, 3);
        if (flies)
        {
            world.F.Set(candidate, new Flying());
        }
        world.F.GetPointer<FormationMember>(candidate)->IsInGarrisonArea = garrisoned;
        var targeter = new AiTargeter { ShouldTargetFriendlies = friendlies };

        Assert.Equal(valid, FindTargetAiSystem.IsValidTarget(world.F, unit, candidate, world.F.Get<TeamMember>(unit), world.F.Get<TeamMember>(candidate), targeter));
        // The search holds the candidate as its current target by the same rules, and finds no other.
        world.F.Set(unit, targeter with { CurrentTarget = candidate });
        Assert.Equal(valid ? candidate : EntityHandle.None, Improve(world, unit));
    }

    /// <summary>
    /// A unit not yet engaging weighs a candidate's depth by its formation slot, a player-controlled one's by where it
    /// stands; a unit that targets only statues keeps the target it has and takes no sampled unit.
    /// </summary>
    [Theory]
    // current target's slot depth, it is player-controlled, the unit targets only statues, keeps the current target
    [InlineData("0", false, false, true)]
    [InlineData("5", false, false, false)]
    [InlineData("5", true, false, true)]
    [InlineData("5", false, true, true)]
    public void TheSearchWeighsSlotsAndKeepsToStatues(string slotDepth, bool playerControlled, bool onlyStatues, bool keeps)
    {
        var (world, unit, enemies) = Setup();
        using var _ = world;
        var current = world.Unit(enemies, 3);
        // The slot is moved but the unit stays at depth 0, so the two ways of weighing give
        // different scores. By slot 5 the current target costs 3² + (2 × 5)² = 109 and loses to
        // the sampled unit's 25; by its real place it costs 9 and is kept.
        world.F.GetPointer<FormationMember>(current)->FormationPosition.Y = Fixed.Parse(slotDepth);
        if (playerControlled)
        {
            world.F.Set(current, new UserControl());
        }
        if (onlyStatues)
        {
            // This row has the losing score of 109 again, yet the target is kept, because a unit
            // limited to statues doesn't consider the sampled one.
            world.F.Set(unit, new OnlyTargetStatue());
        }
        world.F.Heap.Resolve(world.F.Get<Team>(enemies).AllUnits).Clear();
        var sampled = world.Unit(enemies, 5);
        world.F.Set(unit, new AiTargeter { CurrentTarget = current });

        Assert.Equal(keeps ? current : sampled, Improve(world, unit));
    }

    [Fact]
    public void ANearerEnemyWallWinsAtOnce()
    {
        var (world, unit, enemies) = Setup();
        using var _ = world;
        var current = world.Unit(enemies, 8);
        var wall = world.Wall(enemies, 5);
        world.F.Set(unit, new AiTargeter { CurrentTarget = current });

        // A single pass must return the wall at 5 over the valid target at 8.
        Assert.Equal(wall, Improve(world, unit));
    }

    [Fact]
    public void WithoutEnemiesTheTargetStaysEmptyAndIsReconsideredEveryTick()
    {
        var (world, unit, _) = Setup();
        using var owned = world;
        world.F.Set(unit, new AiTargeter());
        world.Step(3);

        Assert.True(world.F.Get<AiTargeter>(unit).CurrentTarget.IsNone);
        // Even after three steps of searching in vain the update check must stay true, or a unit
        // with no target could miss an enemy that appears later.
        Assert.True(FindTargetAiSystem.ShouldUpdateTarget(world.F, world.F.Get<AiTargeter>(unit)));
    }

    [Fact]
    public void TheBestTargetOfEqualValuesIsTheLowestEntity()
    {
        var (world, unit, enemies) = Setup();
        using var _ = world;
        var first = world.Unit(enemies, 4);
        world.Unit(enemies, -4);

        // The two delegates replace the usual rules: enemies only, scored by horizontal distance
        // alone. Both candidates score 4, so only the tie rule decides, and it must not depend on
        // chance for the simulation to stay deterministic.
        var best = FindTargetAiSystem.FindBestTarget(world.F, unit, world.F.Get<EntityTransform>(unit), default, world.F.Get<TeamMember>(unit), default,
            (Frame f, EntityHandle u, EntityHandle c, in TeamMember um, in TeamMember cm, in AiTargeter t) => cm.Side != um.Side,
            (Frame f, EntityHandle u, in EntityTransform ut, in EntityTransform ct, EntityHandle c) => FixedMath.Abs(ct.Position.X - ut.Position.X));

        Assert.Equal(first, best);
    }

    [Fact]
    public void AUnitChasingAPlayersUnitCatchesUpOnlyAfterASecondAndWhileClose()
    {
        var (world, unit, enemies) = Setup();
        using var _ = world;
        var player = world.Unit(enemies, Fixed.Half);
        world.F.Set(player, new UserControl());
        var targeter = new AiTargeter { CurrentTarget = player, IsAttackingTarget = true, TimeOnCurrentTarget = Fixed.Half };
        var transform = world.F.Get<EntityTransform>(unit);

        FindTargetAiSystem.UpdateCatchup(world.F, unit, targeter, transform);
        Assert.False(world.F.Get<Movement>(unit).IsCatchingUpToEnemy);
        // Exactly one second is already enough, while half a second was not. The targeter is a
        // local value, so the elapsed time is set here by hand instead of by stepping.
        targeter.TimeOnCurrentTarget = 1;
        FindTargetAiSystem.UpdateCatchup(world.F, unit, targeter, transform);
        Assert.True(world.F.Get<Movement>(unit).IsCatchingUpToEnemy);
        world.F.GetPointer<EntityTransform>(player)->Position.X = Fixed.Parse("2.5");
        FindTargetAiSystem.UpdateCatchup(world.F, unit, targeter, transform);
        Assert.True(world.F.Get<Movement>(unit).IsCatchingUpToEnemy);
        // The unit stands at x 0, so the player's x is the distance: 2.5 still keeps the catch-up
        // going and 3.1 ends it. UpdateCatchup has to clear the flag as well as set it.
        world.F.GetPointer<EntityTransform>(player)->Position.X = Fixed.Parse("3.1");
        FindTargetAiSystem.UpdateCatchup(world.F, unit, targeter, transform);
        Assert.False(world.F.Get<Movement>(unit).IsCatchingUpToEnemy);
    }
}
