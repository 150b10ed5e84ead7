/*
 * Checks temporary boosts to speed, range and launch speed: how they start, combine and end. Each
 * test applies a boost by signal or by setting its component, steps an EffectWorld, and compares
 * the unit's stats with their earlier values. A negative MaxSpeedReductionRatio means the unit is
 * faster.
 */
using Vallorin.Simulation;
using Vallorin.Deterministic;

namespace Vallorin.Simulation.Tests.Effects;

public sealed unsafe class BoostTests
{
    /// <summary>
    /// Reapplying after 10 ticks sets the count back to the full 5 seconds of frames, neither
    /// adding to it nor keeping the older count. The bonus stays at 0.1 and does not double. The
    /// rage is still there after frames - 1 ticks and gone one tick later.
    /// </summary>
    [Fact]
    public void RageLastsItsFramesAndReapplyingRestartsTheCount()
    {
        using var world = new EffectWorld();
        var warrior = world.NewTag();
        var unit = world.TaggedUnit(0, warrior);
        // Has no matching tag, so the team-wide signal must pass it over.
        var other = world.Unit(world.RightTeam, 2);
        var spec = new RageSpellSpec { RageLengthSeconds = 5, BonusSpeedModifier = Fixed.Parse("0.1"), TagToApplyTo = warrior };
        var frames = 5 * Units.UnitWorld.Session.UpdateFPS;

        world.F.Signals.AddRageToTeam(world.RightTeam, spec);
        world.Step(10);
        world.F.Signals.AddRageToTeam(world.RightTeam, spec);

        Assert.Equal(frames, world.F.Get<Rage>(unit).FramesLeft);
        Assert.Equal(-Fixed.Parse("0.1"), world.F.Get<Movement>(unit).MaxSpeedReductionRatio);
        Assert.False(world.F.Has<Rage>(other));
        Assert.Equal(2, world.World.Events<EventRageEffect>().Count);
        world.Step(frames - 1);
        Assert.True(world.F.Has<Rage>(unit));
        world.Step();
        Assert.False(world.F.Has<Rage>(unit));
        Assert.Equal(Fixed.Zero, world.F.Get<Movement>(unit).MaxSpeedReductionRatio);
    }

    [Fact]
    public void TheSpearBuffAddsToRunningBoostsAndEitherEndingClearsBoth()
    {
        using var world = new EffectWorld();
        var unit = world.Unit(world.RightTeam, 0);
        world.F.Set(unit, new Rage { FramesLeft = 3 });
        // Setting Rage by hand comes without its speed bonus here, so the test writes the ratio
        // itself.
        world.F.GetPointer<Movement>(unit)->MaxSpeedReductionRatio = Fixed.Parse("-0.1");

        // The buff subtracts its 1.5 from the running ratio, -0.1 - 1.5 = -1.6, and lifts the
        // animation speed to 2.5. When the rage runs out after 3 ticks the ratio goes to zero and
        // not back to -1.5, although the buff component remains.
        world.F.Set(unit, new PravenorBuff { AttackBonusMultiplier = Fixed.Parse("1.5"), SpeedBonusMultiplier = Fixed.Parse("1.5"), SecondsLeft = 10 });

        Assert.Equal(Fixed.Parse("-1.6"), world.F.Get<Movement>(unit).MaxSpeedReductionRatio);
        Assert.Equal(Fixed.Parse("2.5"), world.F.Get<SkeletonAnimator>(unit).speedModifierDueToInGameEffects);
        world.Step(3);
        Assert.Equal(Fixed.Zero, world.F.Get<Movement>(unit).MaxSpeedReductionRatio);
        Assert.True(world.F.Has<PravenorBuff>(unit));
    }

    [Fact]
    public void TheRangeBuffSwapsRangeAndLaunchSpeedUntilItsLastShot()
    {
        using var world = new EffectWorld();
        var unit = world.Unit(world.RightTeam, 0);
        world.F.Set(unit, new RangedAttack { Range = 12, LaunchSpeed = 15 });

        world.F.Set(unit, new RangedAttackBuff { AttackRange = 120, ShotPower = 30, ShotsLeft = 1, TimeLeftSeconds = 5 });
        // The range is already swapped before a step has run; the launch speed is checked after
        // one.
        Assert.Equal((Fixed)120, world.F.Get<RangedAttack>(unit).Range);
        world.Step();
        Assert.Equal((Fixed)30, world.F.Get<RangedAttack>(unit).LaunchSpeed);

        // Uses up the last shot by hand. Time is still left on the buff, so the shot count is what
        // ends it, and the old range and speed must return.
        world.F.GetPointer<RangedAttackBuff>(unit)->ShotsLeft = 0;
        world.Step();

        Assert.False(world.F.Has<RangedAttackBuff>(unit));
        Assert.Equal((Fixed)12, world.F.Get<RangedAttack>(unit).Range);
        Assert.Equal((Fixed)15, world.F.Get<RangedAttack>(unit).LaunchSpeed);
    }
}
