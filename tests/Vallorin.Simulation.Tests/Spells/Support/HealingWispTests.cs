/*
 * Checks the healing wisp: whom it chooses, how it flies and heals, and when it ends. Wisp and
 * Soldier place the entities directly in a SpellWorld, so no card is cast. One test asks
 * HealingWispSpell.FindTarget for its choice, and the others step the world and read the wisp and
 * the health of the units.
 */
using Vallorin.Simulation;
using Vallorin.Deterministic;
using Vallorin.Simulation.Tests.Spells.Casting;

namespace Vallorin.Simulation.Tests.Spells.Support;

public sealed unsafe class HealingWispTests
{
    /// <summary>
    /// A life of zero stands for "not given" and becomes 100 seconds, so a wisp that is already out
    /// of time cannot be made with this helper.
    /// </summary>
    private static EntityHandle Wisp(SpellWorld world, AssetRefTagSpec tag, Fixed x, Fixed secondsToLive = default)
    {
        var wisp = world.F.Create();
        world.F.Set(wisp, new EntityTransform { Position = new FixedVector3(x, 0, 0), Rotation = FixedQuaternion.Identity });
        world.F.Set(wisp, new TeamMember { Side = Side.Left, Team = world.LeftTeam });
        world.F.Set(wisp, new HealingWisp
        {
            TagToTarget = tag, HealingRatePerSecond = 8, JumpLerpSpeed = 3, JumpRange = 10, SecondsBetweenHeals = 1,
            SecondsLeftToLive = secondsToLive == default ? 100 : secondsToLive,
        });
        return wisp;
    }

    private static EntityHandle Soldier(SpellWorld world, EntityHandle team, AssetRefTagSpec tag, Fixed x, Fixed health)
    {
        var unit = world.Tagged(world.World.Unit(team, x), tag);
        // Without Movement the unit keeps its place, so the distance to the wisp changes through
        // the wisp's flight alone.
        world.F.Remove<Movement>(unit);
        world.F.GetPointer<Health>(unit)->Current = health;
        return unit;
    }

    [Fact]
    public void AWispPicksTheWeakestTaggedUnitOfItsSideInReach()
    {
        using var world = new SpellWorld();
        var infantry = world.NewTag();
        var other = world.NewTag();
        // Two weaker units come first that must be passed over: an enemy with 10 health and a unit
        // of the same side with another tag and 20.
        Soldier(world, world.RightTeam, infantry, 1, 10);
        Soldier(world, world.LeftTeam, other, 2, 20);
        // The first unit considered may be unhurt; after it only wounded ones count, and ties keep the earlier.
        Soldier(world, world.LeftTeam, infantry, 3, 100);
        var weakest = Soldier(world, world.LeftTeam, infantry, 4, 50);
        Soldier(world, world.LeftTeam, infantry, 5, 50);
        Soldier(world, world.LeftTeam, infantry, 6, 80);
        // With 5 health this would be the weakest of its side, but at x = 30 it lies beyond the
        // jump range of 10.
        Soldier(world, world.LeftTeam, infantry, 30, 5);
        var wisp = Wisp(world, infantry, 0);

        Assert.Equal(weakest, HealingWispSpell.FindTarget(world.F, world.F.Get<HealingWisp>(wisp), FixedVector3.Zero, Side.Left));
    }

    [Fact]
    public void AWispWithNobodyToHealStaysWhereItIs()
    {
        using var world = new SpellWorld();
        var infantry = world.NewTag();
        var enemy = Soldier(world, world.RightTeam, infantry, 1, 10);
        var wisp = Wisp(world, infantry, 0);

        // Two seconds pass, twice the healing interval, with a wounded enemy in reach, so a wisp
        // that ignored sides would have moved and healed by now.
        world.Step(120);

        Assert.Equal(FixedVector3.Zero, world.F.Get<EntityTransform>(wisp).Position);
        Assert.Equal((Fixed)10, world.World.HealthOf(enemy));
        Assert.True(world.F.Get<HealingWisp>(wisp).CurrentTarget.IsNone);
    }

    [Fact]
    public void AWispHealsOnlyOnceMoreThanItsIntervalHasPassedAndFliesToItsTarget()
    {
        using var world = new SpellWorld();
        var infantry = world.NewTag();
        var unit = Soldier(world, world.LeftTeam, infantry, 4, 50);
        var wisp = Wisp(world, infantry, 0);

        // After 60 ticks 60 * 1092 = 65520 raw have passed, just under the interval of 65536. Tick
        // 61 crosses it and heals 8, from 50 to 58, and the timer restarts at zero without keeping
        // the excess.
        world.Step(60);
        Assert.Equal((Fixed)50, world.World.HealthOf(unit));
        var x = world.F.Get<EntityTransform>(wisp).Position.X;
        Assert.True(x > Fixed.Zero && x < 4, $"the wisp is at {x}");
        world.Step();

        Assert.Equal((Fixed)58, world.World.HealthOf(unit));
        Assert.Equal(Fixed.Zero, world.F.Get<HealingWisp>(wisp).SecondsSinceLastHeal);
    }

    [Fact]
    public void AWispDropsAHealedTargetAndEndsWhenItsTimeRunsOut()
    {
        using var world = new SpellWorld();
        var infantry = world.NewTag();
        var healed = Soldier(world, world.LeftTeam, infantry, 2, 99);
        var next = Soldier(world, world.LeftTeam, infantry, 3, 90);
        var wisp = Wisp(world, infantry, 0, secondsToLive: 3);
        // The target is set by hand and then brought to full health, so the wisp starts the tick
        // with a target that no longer needs it and has to pick the next one in that same tick.
        world.F.GetPointer<HealingWisp>(wisp)->CurrentTarget = healed;
        world.F.GetPointer<Health>(healed)->Current = 100;

        world.Step();
        Assert.Equal(next, world.F.Get<HealingWisp>(wisp).CurrentTarget);
        // A life of 3 seconds is 196608 raw, used up on tick 181, and 201 ticks have passed by the
        // end of this step.
        world.Step(200);

        Assert.False(world.F.Has<HealingWisp>(wisp));
        Assert.False(world.F.Exists(wisp));
    }
}
