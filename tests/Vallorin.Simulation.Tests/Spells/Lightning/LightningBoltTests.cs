/*
 * Follows a lightning bolt from the CreateLightning signal to its strike, its sparks and its
 * removal. The signal creates a bolt entity above a live target; stepping runs down its delay,
 * after which it damages the target and sparks over to charged units nearby. The Lightning
 * component is then dropped and RemoveAfterTime takes over. Tests set the delay and the strike's
 * effects through LightningWorld and read health, components and events afterwards.
 */
using Vallorin.Simulation;
using Vallorin.Deterministic;

namespace Vallorin.Simulation.Tests.Spells.Lightning;

public sealed unsafe class LightningBoltTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ABoltAppearsHighAboveALiveTargetAndNoneForAGoneOne(bool alive)
    {
        using var world = new LightningWorld(Fixed.Half);
        var source = world.Unit(world.LeftTeam, -4);
        var target = world.Unit(world.RightTeam, 2);
        // A z other than 0 shows that the bolt takes both x and z from its target; only its height
        // of 15 is its own.
        world.F.GetPointer<EntityTransform>(target)->Position.Z = 1;
        if (!alive)
        {
            // The handle is kept after the unit is gone, so the signal receives a target that no
            // longer exists.
            world.F.Destroy(target);
        }

        world.F.Signals.CreateLightning(source, target, 33);

        var bolts = world.Bolts();
        if (!alive)
        {
            Assert.Empty(bolts);
            return;
        }
        var bolt = Assert.Single(bolts);
        var lightning = world.F.Get<Vallorin.Simulation.Lightning>(bolt);
        Assert.Equal((33, source, target, Fixed.Half, world.BoltVfx), (lightning.Damage, lightning.Source, lightning.Target, lightning.TimeUntilDamage, lightning.LightningVFXSpec));
        Assert.Equal(new FixedVector3(2, 15, 1), world.F.Get<EntityTransform>(bolt).Position);
    }

    /// <summary>At 60 ticks a second a tick is raw 1092 seconds; a bolt strikes on the tick its delay reaches zero or below.</summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(2184, 2)]
    [InlineData(2185, 3)]
    public void ABoltStrikesOnTheTickItsDelayRunsOutThenLingersWithoutItsStrike(long rawDelay, int strikeTick)
    {
        // With 2184 two ticks bring the delay to exactly 0 and the bolt strikes; 2185 leaves 1 raw
        // and needs a third. A delay of 0 strikes on the first tick, not on creation.
        using var world = new LightningWorld(Fixed.FromRaw(rawDelay));
        var target = world.Unit(world.RightTeam, 0);
        world.F.Signals.CreateLightning(EntityHandle.None, target, 20);
        var bolt = Assert.Single(world.Bolts());

        world.Step(strikeTick - 1);
        Assert.Equal((Fixed)100, world.HealthOf(target));
        world.Step();

        Assert.Equal((Fixed)80, world.HealthOf(target));
        Assert.Equal(Direction.None, world.Events<EventUnitDamaged>().Single().DamageParameters.Direction);
        var vfx = Assert.Single(world.Events<EventSpawnVFX>());
        Assert.Equal((world.BoltVfx, target, Direction.None), (vfx.AssetRefEffectSpec, vfx.EntityRef, vfx.Direction));
        // Losing the component is what prevents a second strike while the entity stays on. The
        // full 3 seconds are still there on the strike tick.
        Assert.False(world.F.Has<Vallorin.Simulation.Lightning>(bolt));
        Assert.Equal((Fixed)3, world.F.Get<RemoveAfterTime>(bolt).TimeUntilRemoval);
    }

    [Fact]
    public void ABoltWhoseTargetIsGoneStrikesNothingAndEndsTheSameWay()
    {
        using var world = new LightningWorld(Fixed.Half);
        var target = world.Unit(world.RightTeam, 0);
        // Charged and within spark reach, this unit would lose health if the bolt sparked without
        // its target.
        var bystander = world.Unit(world.RightTeam, 1, electric: true);
        world.F.Signals.CreateLightning(EntityHandle.None, target, 20);
        var bolt = Assert.Single(world.Bolts());
        // The target must go after the bolt exists, since a bolt is not created for a missing
        // target.
        world.F.Destroy(target);

        // Sixty ticks pass the half-second delay, which runs out on tick 31, but end before the 3
        // seconds of lingering do, so the bolt can still be inspected.
        world.Step(60);

        Assert.Equal((Fixed)100, world.HealthOf(bystander));
        Assert.Empty(world.Events<EventUnitDamaged>());
        Assert.Empty(world.Events<EventSpawnVFXSourceToTarget>());
        Assert.True(world.F.Has<RemoveAfterTime>(bolt));
        Assert.False(world.F.Has<Vallorin.Simulation.Lightning>(bolt));
    }

    /// <summary>
    /// A strike of 20 on a right unit at x = 0, sparks of 10 (half). Around it: a charged ally at 2, an uncharged
    /// ally at 1, a charged ally just outside the spark box at 3.6, and a charged enemy at 1.
    /// </summary>
    [Theory]
    [InlineData("", false, 80)]
    [InlineData("slow", false, 80)]
    [InlineData("charge", false, 70)]
    [InlineData("", true, 70)]
    public void SparksReachOnlyChargedUnitsOfTheStruckSideTheTargetIncludedWhenCharged(string strikeEffect, bool targetCharged, int targetHealth)
    {
        // The slow effect shows that merely carrying an effect does not charge the target; only
        // the electric one does.
        EffectSpec[] effects = strikeEffect switch
        {
            "slow" => [new SlowEffectSpec()],
            "charge" => [new ElectricEffectSpec { ElectricDamage = 1 }],
            _ => [],
        };
        // The default delay is zero, so the single step below brings both strike and sparks.
        using var world = new LightningWorld(default, effects);
        var target = world.Unit(world.RightTeam, 0, targetCharged);
        var chargedAlly = world.Unit(world.RightTeam, 2, electric: true);
        var unchargedAlly = world.Unit(world.RightTeam, 1);
        var farAlly = world.Unit(world.RightTeam, Fixed.Parse("3.6"), electric: true);
        var chargedEnemy = world.Unit(world.LeftTeam, 1, electric: true);
        world.F.Signals.CreateLightning(EntityHandle.None, target, 20);

        world.Step();

        // The strike takes the target to 100 - 20 = 80, and a charged target also takes its own
        // spark of 10, ending at 70. A charge brought by the strike itself counts, so effects must
        // be applied before sparks look for charged units. The charged ally takes only a spark:
        // 100 - 10 = 90.
        Assert.Equal(
            ((Fixed)targetHealth, (Fixed)90, (Fixed)100, (Fixed)100, (Fixed)100),
            (world.HealthOf(target), world.HealthOf(chargedAlly), world.HealthOf(unchargedAlly), world.HealthOf(farAlly), world.HealthOf(chargedEnemy)));
        var sparks = world.Events<EventSpawnVFXSourceToTarget>();
        Assert.All(sparks, spark => Assert.Equal((world.Config.AssetRefSparkVFX, target), (spark.AssetRefEffectSpec, spark.SourceEntityRef)));
        // One spark goes to the near charged ally, and a second from the target to itself when it
        // is charged.
        Assert.Equal(targetHealth == 70 ? 2 : 1, sparks.Count);
        // The bolt's effect list is freed with its strike; neither the struck unit nor the events keep its handle.
        Assert.True(world.F.Get<Health>(target).LastDamageParameters.EffectSpecs.IsNone);
        Assert.All(world.Events<EventUnitDamaged>(), damaged => Assert.True(damaged.DamageParameters.EffectSpecs.IsNone));
    }
}
