/*
 * Checks launched, falling and flying units in an EffectWorld extended with the falling and flying
 * systems. Each test picks its own gravity through World, sets a Falling or Flying component, and
 * then steps the world or raises the removal signal. The results show in the transform, the stun,
 * the animation and the presence of the component.
 */
using Vallorin.Simulation;
using Vallorin.Deterministic;
using Vallorin.Simulation.Systems;

namespace Vallorin.Simulation.Tests.Effects;

public sealed unsafe class AirborneTests
{
    private static EffectWorld World(Fixed gravity)
    {
        var world = new EffectWorld(null, new FallingSystem(), new FlyingSystem());
        world.F.SimulationConfig.Gravity = gravity;
        return world;
    }

    /// <summary>
    /// An upward speed of 5 against gravity 10 peaks near 5² / (2 × 10) = 1.25, which is why the
    /// test can ask for a peak above 1. In the second case the unit is marked dead in mid-air, yet
    /// it must go on falling and stay stunned until it lands.
    /// </summary>
    [Theory]
    [InlineData(false, AnimationType.Stand)]
    [InlineData(true, AnimationType.Death)]
    public void ALaunchedUnitIsStunnedAndTumblingUntilItLandsAtExactlyZero(bool diesInTheAir, AnimationType afterLanding)
    {
        using var world = World(10);
        var unit = world.Unit(world.RightTeam, 0);
        world.F.Set(unit, new Falling { Velocity = new FixedVector2(-2, 5) });
        world.Step();
        if (diesInTheAir)
        {
            world.F.GetPointer<Health>(unit)->IsDead = true;
        }

        var peak = Fixed.Zero;
        // Starts at 1 because one step has already run. The limit of 1000 turns a fall that never
        // ends into a failed range check instead of a hanging test.
        var airborne = 1;
        while (world.F.Has<Falling>(unit) && airborne < 1000)
        {
            Assert.Equal(Direction.Right, world.F.Get<Stun>(unit).DirectionFacing);
            Assert.Equal(AnimationType.Falling, world.F.Get<SkeletonAnimator>(unit).Animation);
            peak = FixedMath.Max(peak, world.F.Get<EntityTransform>(unit).Position.Y);
            world.Step();
            airborne++;
        }

        Assert.InRange(airborne, 2, 999);
        Assert.True(peak > Fixed.One);
        // Compared exactly, without a tolerance, so a landing that overshoots the ground must be
        // set back to zero.
        Assert.Equal(Fixed.Zero, world.F.Get<EntityTransform>(unit).Position.Y);
        Assert.False(world.F.Has<Stun>(unit));
        Assert.Equal(diesInTheAir ? afterLanding : AnimationType.Falling, world.F.Get<SkeletonAnimator>(unit).Animation);
    }

    /// <summary>
    /// With zero gravity nothing turns the upward speed around, so the unit has not come down after
    /// 600 ticks and keeps its Falling component.
    /// </summary>
    [Fact]
    public void WithoutGravityAFallNeverEnds()
    {
        using var world = World(0);
        var unit = world.Unit(world.RightTeam, 0);
        world.F.Set(unit, new Falling { Velocity = new FixedVector2(0, 1) });

        world.Step(600);

        Assert.True(world.F.Has<Falling>(unit));
    }

    /// <summary>
    /// Backward means against the facing: a unit facing left drifts at +1 and one facing right at
    /// -1, with no vertical speed at the start. The entity outlives the removal signal and swaps
    /// Flying for Falling.
    /// </summary>
    [Theory]
    [InlineData(Direction.Left, 1)]
    [InlineData(Direction.Right, -1)]
    public void ARemovedFlyerDropsBackward(Direction facing, int velocityX)
    {
        using var world = World(10);
        var unit = world.Unit(world.RightTeam, 0);
        world.F.Set(unit, new Flying());
        world.F.GetPointer<Movement>(unit)->DirectionFacing = facing;

        world.F.Signals.OnUnitRemoved(unit, default);

        Assert.False(world.F.Has<Flying>(unit));
        Assert.Equal(new FixedVector2(velocityX, 0), world.F.Get<Falling>(unit).Velocity);
    }

    /// <summary>
    /// The curve runs straight from 0 to 1, so its value equals the time in seconds. After 15 ticks
    /// the first flyer is at 15 / rate; the second, 30 frames ahead, is at 45 / rate. Both sit on
    /// top of the base height of 3, so 60 updates a second would give 3.25 and 3.75.
    /// </summary>
    [Fact]
    public void FlyersHoverOnTheirFlapCurveAtTheirOwnPhase()
    {
        using var world = World(10);
        var spec = world.World.Add(new FlyingSpec
        {
            FlyingBaseHeight = 3,
            FlyingAnimation = world.World.Animation(1),
            FlapAnimationCurve = new FixedCurve(new FixedCurveKey { Time = 0, Value = 0 }, new FixedCurveKey { Time = 1, Value = 1 }),
        });
        var first = world.Unit(world.RightTeam, 0);
        var second = world.Unit(world.RightTeam, 2);
        world.F.Set(first, new Flying { FlyingSpecRef = spec, RandomAnimationOffset = 0 });
        world.F.Set(second, new Flying { FlyingSpecRef = spec, RandomAnimationOffset = 30 });

        world.Step(15);

        var rate = Units.UnitWorld.Session.UpdateFPS;
        Assert.Equal(3 + (Fixed)15 / rate, world.F.Get<EntityTransform>(first).Position.Y);
        Assert.Equal(3 + (Fixed)45 / rate, world.F.Get<EntityTransform>(second).Position.Y);
        Assert.Equal(world.F.Get<Flying>(first).FlyingHeight, world.F.Get<EntityTransform>(first).Position.Y);
    }
}
