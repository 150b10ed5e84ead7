/*
 * Follows poison, burn, charge, slow and stun from the moment they land until they end, including
 * what resists, cures or replaces them. Statuses are started in three ways: by applying a spec, by
 * setting the component directly, and by calling a signal or a system's static method. The world
 * is then stepped for a number of ticks derived from seconds, usually with one extra step to cross
 * the boundary. Slow and stun are also checked on Movement and SkeletonAnimator, because they
 * write their result there as well as to their own component.
 */
using Vallorin.Simulation;
using Vallorin.Deterministic;
using Vallorin.Simulation.Systems;

namespace Vallorin.Simulation.Tests.Effects;

public sealed unsafe class StatusTests
{
    /// <summary>
    /// Undead units are those carrying the tag the configuration names as DeadTag. Poison of 5
    /// takes the living unit to 95, while the undead one loses 2.5 rounded up to 3 and stands at
    /// 97.
    /// </summary>
    [Fact]
    public void PoisonFirstHurtsOneIntervalAfterItLandsAndUndeadTakeHalfRoundedUp()
    {
        using var world = new EffectWorld();
        var dead = world.NewTag();
        world.F.SimulationConfig.DeadTag = dead;
        var living = world.Unit(world.RightTeam, 0);
        var undead = world.TaggedUnit(2, dead);
        // An empty TagsSpec makes sure the living unit does not count as undead.
        world.F.Set(living, new Tag { TagsSpec = world.World.Add(new TagsSpec()) });
        var poison = new PoisonEffectSpec { PoisonDamage = 5 };
        poison.Apply(world.F, living, default);
        poison.Apply(world.F, undead, default);
        var interval = world.TicksFor(1);

        // A full interval of steps still does no damage; it falls on the step after.
        world.Step(interval);
        Assert.Equal((Fixed)100, world.HealthOf(living));

        world.Step();
        Assert.Equal((Fixed)95, world.HealthOf(living));
        Assert.Equal((Fixed)97, world.HealthOf(undead));
        var tick = world.World.Events<EventUnitDamaged>()[0].DamageParameters;
        // Damage from a poison tick names no source entity, so code handling the damage event has
        // to cope with an empty attacker.
        Assert.True(tick.SourceEntity.IsNone);
        Assert.Equal(Direction.Right, tick.Direction);
    }

    /// <summary>
    /// Burn and charge end by themselves within ten seconds, but poison ends that way only on a
    /// unit with a PassiveHeal. The plain unit is still poisoned after a full minute.
    /// </summary>
    [Fact]
    public void OnlyRegeneratingUnitsShakeOffPoisonWhileBurnAndChargeWearOffForAll()
    {
        using var world = new EffectWorld();
        var plain = world.Unit(world.RightTeam, 0);
        var regenerating = world.Unit(world.RightTeam, 2);
        // The interval of 100 seconds is longer than the whole test, so no passive heal can fire
        // and cure the unit; the poison has to end through its own clock.
        world.F.Set(regenerating, new PassiveHeal { PassiveHealSpecRef = world.World.Add(new PassiveHealSpec { SecondsBetweenHeals = 100 }) });
        foreach (var unit in new[] { plain, regenerating })
        {
            world.F.Set(unit, new Tag { TagsSpec = world.World.Add(new TagsSpec()) });
            // Three statuses damage the unit for a minute, and the large health pool keeps it
            // alive so that its components can still be read.
            world.F.GetPointer<Health>(unit)->Max = 10000;
            world.F.GetPointer<Health>(unit)->Current = 10000;
            world.F.Set(unit, new Poison { Damage = 1 });
            world.F.Set(unit, new Burn { Damage = 1 });
            world.F.Set(unit, new Electric { Damage = 1 });
        }

        world.Step(world.TicksFor(10) + 1);

        Assert.True(world.F.Has<Poison>(plain));
        Assert.False(world.F.Has<Poison>(regenerating));
        Assert.False(world.F.Has<Burn>(plain) || world.F.Has<Electric>(plain));
        // The one cure event belongs to the poison of the regenerating unit; burn and charge wear
        // off without any.
        Assert.Single(world.World.Events<EventCure>());

        world.Step(world.TicksFor(50));
        Assert.True(world.F.Has<Poison>(plain));
    }

    /// <summary>
    /// Raises the cure signal directly, without a healer. All three components go at once, yet a
    /// single EventCure is raised, so listeners must not expect one for each status.
    /// </summary>
    [Fact]
    public void HealingCuresEveryStatusButAnnouncesOnlyThePoison()
    {
        using var world = new EffectWorld();
        var unit = world.Unit(world.RightTeam, 0);
        world.F.Set(unit, new Poison { Damage = 1 });
        world.F.Set(unit, new Burn { Damage = 1 });
        world.F.Set(unit, new Electric { Damage = 1 });

        world.F.Signals.UnitCure(unit, EntityHandle.None);

        Assert.False(world.F.Has<Poison>(unit) || world.F.Has<Burn>(unit) || world.F.Has<Electric>(unit));
        Assert.Equal(unit, Assert.Single(world.World.Events<EventCure>()).EntityRef);
    }

    /// <summary>
    /// The newest slow wins whatever its strength or length: 0.1 for one second replaces 0.5 for
    /// three. Resistance scales the ratio when present, 0.4 * 0.5 = 0.2.
    /// </summary>
    [Theory]
    // first ratio/seconds, second ratio/seconds, resist (null = none), expected ratio
    [InlineData("0.5", 3, "0.1", 1, null, "0.1")]
    [InlineData("0.1", 1, "0.5", 3, null, "0.5")]
    [InlineData("0.4", 1, null, 0, "0.5", "0.2")]
    public void TheNewestSlowReplacesTheOldScaledByResistance(string ratio, int seconds, string? secondRatio, int secondSeconds,
        string? resist, string expected)
    {
        using var world = new EffectWorld();
        var unit = world.Unit(world.RightTeam, 0);
        if (resist is not null)
        {
            world.F.Set(unit, new SlowResist { ResistFraction = Fixed.Parse(resist) });
        }
        SlowSystem.AddSlowToTarget(world.F, unit, seconds, Fixed.Parse(ratio));
        if (secondRatio is not null)
        {
            SlowSystem.AddSlowToTarget(world.F, unit, secondSeconds, Fixed.Parse(secondRatio));
        }

        world.Step();

        var slow = world.F.Get<Slow>(unit);
        Assert.Equal(Fixed.Parse(expected), slow.MaxSpeedReductionRatio);
        Assert.Equal(Fixed.Parse(expected), world.F.Get<Movement>(unit).MaxSpeedReductionRatio);
        // The animation slows by the same share as the movement, so a slow of 0.1 plays at 0.9.
        Assert.Equal(Fixed.One - Fixed.Parse(expected), world.F.Get<SkeletonAnimator>(unit).speedModifierDueToInGameEffects);
        Assert.Single(world.World.Events<EventSpawnVFXEntity>());
    }

    /// <summary>
    /// A negative reduction is a speed-up, here the -0.1 of a rage. When the slow ends it writes
    /// neutral values without looking at the rage, which still has frames left, so the speed-up is
    /// lost.
    /// </summary>
    [Fact]
    public void AnEndingSlowRestoresNeutralSpeedEvenOverARage()
    {
        using var world = new EffectWorld();
        var unit = world.Unit(world.RightTeam, 0);
        SlowSystem.AddSlowToTarget(world.F, unit, Fixed.Parse("0.1"), Fixed.Parse("0.3"));
        world.Step();
        world.F.Set(unit, new Rage { FramesLeft = 1000 });
        world.F.GetPointer<Movement>(unit)->MaxSpeedReductionRatio = Fixed.Parse("-0.1");

        world.Step(world.TicksFor(Fixed.Parse("0.1")) + 1);

        Assert.False(world.F.Has<Slow>(unit));
        Assert.Equal(Fixed.Zero, world.F.Get<Movement>(unit).MaxSpeedReductionRatio);
        Assert.Equal(Fixed.One, world.F.Get<SkeletonAnimator>(unit).speedModifierDueToInGameEffects);
    }

    /// <summary>
    /// A unit faces the side the blow came from, so a blow travelling right turns it left. The
    /// second stun of 5 seconds does not extend or replace the first.
    /// </summary>
    [Theory]
    [InlineData(Direction.Right, Direction.Left)]
    [InlineData(Direction.Left, Direction.Right)]
    public void AStunTurnsTheUnitTowardTheBlowAndASecondStunChangesNothing(Direction blow, Direction facing)
    {
        using var world = new EffectWorld();
        var unit = world.Unit(world.RightTeam, 0);

        world.F.Signals.Stun(unit, 1, blow);
        world.Step(10);
        var remaining = world.F.Get<Stun>(unit).StunTimeRemaining;
        world.F.Signals.Stun(unit, 5, blow);

        Assert.Equal(remaining, world.F.Get<Stun>(unit).StunTimeRemaining);
        Assert.Equal(facing, world.F.Get<Movement>(unit).DirectionFacing);
        Assert.Equal(AnimationType.Stun, world.F.Get<SkeletonAnimator>(unit).Animation);
        // One more second is enough to end the first stun; had the second one counted, the unit
        // would still be stunned here.
        world.Step(world.TicksFor(1));
        Assert.False(world.F.Has<Stun>(unit));
    }

    /// <summary>
    /// The two kinds of protection differ: a listed tag keeps the Stun component from being added,
    /// while resistance still adds it with no time left, and the next step removes it.
    /// </summary>
    [Fact]
    public void UnstunnableTagsIgnoreStunsAndFullResistanceStunsForNoTime()
    {
        using var world = new EffectWorld();
        var immune = world.NewTag();
        world.F.SimulationConfig.tagsThatCanNotBeStunned = [immune];
        var giant = world.TaggedUnit(0, immune);
        var resistant = world.Unit(world.RightTeam, 2);
        // The fraction is the share of the stun that gets through, so zero means full resistance:
        // 2 seconds * 0 = 0.
        world.F.Set(resistant, new StunResist { ResistFraction = Fixed.Zero });

        world.F.Signals.Stun(giant, 2, Direction.Left);
        world.F.Signals.Stun(resistant, 2, Direction.Left);

        Assert.False(StunSystem.CanBeStunned(world.F, giant));
        Assert.False(world.F.Has<Stun>(giant));
        Assert.NotEqual(AnimationType.Stun, world.F.Get<SkeletonAnimator>(giant).Animation);
        Assert.Equal(Fixed.Zero, world.F.Get<Stun>(resistant).StunTimeRemaining);
        world.Step();
        Assert.False(world.F.Has<Stun>(resistant));
    }
}
