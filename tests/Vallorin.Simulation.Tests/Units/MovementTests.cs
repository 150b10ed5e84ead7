/*
 * Checks how run, turn and push-back signals combine with stepping to move a unit, including its
 * top speed, enemy walls and the map edge. Each test builds its own UnitWorld, raises a signal on
 * the frame and then reads the unit's components. What a signal writes to Movement or the animator
 * is read straight after the call, while walking speed and position need world.Step to develop.
 * Raw fixed-point values count 65536 to one, and the step counts fit sixty steps a second.
 */
using Vallorin.Simulation;
using Vallorin.Deterministic;

namespace Vallorin.Simulation.Tests.Units;

public sealed unsafe class MovementTests
{
    [Theory]
    [InlineData("10", "1")]
    [InlineData("0.3", "0.3")]
    public void ARunDirectionIsClampedToUnitLength(string x, string expected)
    {
        using var world = new UnitWorld();
        var unit = world.Unit(world.Team(Side.Right), 0);

        // No step runs before the asserts, so the signal handler itself must clamp: length 10 is
        // cut to 1, while 0.3 is already within the limit and keeps its value.
        world.F.Signals.UnitRun(unit, new FixedVector2(Fixed.Parse(x), 0));

        var movement = world.F.Get<Movement>(unit);
        Assert.Equal(new FixedVector2(Fixed.Parse(expected), 0), movement.MoveVector);
        Assert.Equal(Direction.Right, movement.DirectionFacing);
        Assert.Equal(AnimationType.Run, world.F.Get<SkeletonAnimator>(unit).Animation);
    }

    [Theory]
    // reduction ratio, controlled, team speed bonus, catching up, expected top speed (base 3)
    [InlineData("0", false, false, false, "3")]
    [InlineData("0.5", false, false, false, "1.5")]
    [InlineData("-0.5", false, false, false, "4.5")]
    [InlineData("0", true, true, true, "3.6")]
    [InlineData("0", false, false, true, "4.5")]
    public void TopSpeedFollowsSlowsBuffsControlAndCatchUp(string ratio, bool controlled, bool speedBonus, bool catchingUp, string expected)
    {
        using var world = new UnitWorld();
        var team = world.Team(Side.Left);
        world.F.GetPointer<Team>(team)->UserControlBonuses.HasSpeed = speedBonus;
        var unit = world.Unit(team, -20);
        // Taking FormationMember off keeps the AI from steering the unit, so the single run order
        // below holds for the whole 120 steps.
        world.F.Remove<FormationMember>(unit);
        if (controlled)
        {
            world.F.Set(unit, new UserControl());
        }
        var movement = world.F.GetPointer<Movement>(unit);
        // The base speed 3 is scaled by one minus the ratio, so 0.5 gives 1.5 and -0.5 speeds the
        // unit up to 4.5. The team bonus gives 3 × 1.2 = 3.6 and catching up 3 × 1.5 = 4.5. The
        // controlled row sets both flags yet expects 3.6, so catching up must not add to a
        // controlled unit's speed.
        movement->MaxSpeedReductionRatio = Fixed.Parse(ratio);
        movement->IsCatchingUpToEnemy = catchingUp;

        world.F.Signals.UnitRun(unit, new FixedVector2(1, 0));
        world.Step(120);

        var speed = world.F.Get<Movement>(unit).Velocity.X;
        // The tolerance is one-sided: the speed may still be 700 raw (about 0.011) short of the
        // top speed, but must not pass it.
        Assert.InRange(speed.RawValue, Fixed.Parse(expected).RawValue - 700, Fixed.Parse(expected).RawValue);
    }

    /// <summary>
    /// A unit that ran into an enemy wall, or stood where one rose, is held (or pushed out) at its face and can
    /// still back away from it.
    /// </summary>
    [Theory]
    [InlineData("-2")]
    [InlineData("0.2")]
    public void AUnitPressedAgainstAnEnemyWallStopsAtItsFaceAndCanBackAway(string startX)
    {
        using var world = new UnitWorld(new SimulationConfig { ObstacleLayerMask = 1 << 2 });
        world.Wall(world.Team(Side.Right), 1);
        // From -2 the unit walks into the wall, while at 0.2 it already overlaps it and must be
        // pushed back to x 0, where its centre rests when it touches the face.
        var unit = world.Unit(world.Team(Side.Left), Fixed.Parse(startX));

        world.F.Signals.UnitRun(unit, new FixedVector2(1, 0));
        world.Step(90);
        var pressedX = world.F.Get<EntityTransform>(unit).Position.X;
        world.F.Signals.UnitRun(unit, new FixedVector2(-1, 0));
        world.Step(30);

        Assert.InRange(pressedX.RawValue, Fixed.FromRaw(-100).RawValue, 0);
        Assert.True(world.F.Get<EntityTransform>(unit).Position.X < -1, $"backed away only to {world.F.Get<EntityTransform>(unit).Position.X}");
    }

    [Fact]
    public void PushBacksCloserThanAQuarterSecondCountOnce()
    {
        using var world = new UnitWorld();
        var unit = world.Unit(world.Team(Side.Right), 0);
        world.F.Remove<Movement>(unit);
        // Mass is the only field set, so a push of 4 changes the velocity by 4 / 2 = 2 and the
        // value can be compared exactly.
        world.F.Set(unit, new Movement { Mass = 2 });

        world.F.Signals.OnUnitPushBack(unit, 4, Direction.Right);
        world.Step(6);
        world.F.Signals.OnUnitPushBack(unit, 4, Direction.Right);
        Assert.Equal((Fixed)2, world.F.Get<Movement>(unit).Velocity.X);
        world.Step(10);
        // This push comes 16 steps after the first but only 10 after the ignored one. It has to
        // count (2 - 2 = 0), so an ignored push must not restart the quarter-second window.
        world.F.Signals.OnUnitPushBack(unit, 4, Direction.Left);
        Assert.Equal(Fixed.Zero, world.F.Get<Movement>(unit).Velocity.X);
    }

    [Fact]
    public void StoppingWithinHalfASecondOfRunningKeepsTheRunAnimation()
    {
        using var world = new UnitWorld();
        var unit = world.Unit(world.Team(Side.Right), 0);
        world.F.Signals.UnitRun(unit, new FixedVector2(1, 0));
        world.Step(20);
        world.F.Signals.UnitRun(unit, FixedVector2.Zero);
        Assert.Equal(AnimationType.Run, world.F.Get<SkeletonAnimator>(unit).Animation);

        world.F.Signals.UnitRun(unit, new FixedVector2(1, 0));
        world.Step(20);
        // The second stop comes 40 steps after the first run order, about 0.67 seconds, against 20
        // steps (0.33) for the first stop. The short stop in between kept the run animation, so
        // its time went on counting.
        world.F.Signals.UnitRun(unit, FixedVector2.Zero);
        Assert.Equal(AnimationType.Stand, world.F.Get<SkeletonAnimator>(unit).Animation);
    }

    [Fact]
    public void AnAttackingUnitCannotTurnOrRunBeforeItsCancelPoint()
    {
        using var world = new UnitWorld();
        var unit = world.Unit(world.Team(Side.Left), 0);
        world.F.Signals.SetAnimationExplicit(unit, AnimationType.Attack, world.Animation(1), false, Fixed.One);

        world.F.Signals.UnitFaceDirection(unit, Direction.Left);
        world.F.Signals.UnitRun(unit, new FixedVector2(-1, 0));

        Assert.Equal(Direction.Right, world.F.Get<Movement>(unit).DirectionFacing);
        Assert.Equal(FixedVector2.Zero, world.F.Get<Movement>(unit).MoveVector);
    }

    [Theory]
    // stance garrison, x after walking left for long, counted as garrisoned
    [InlineData(false, "-10", 0)]
    [InlineData(true, "-30", 1)]
    public void OnlyUnitsOrderedToGarrisonWalkPastTheirEdge(bool garrison, string expectedX, int garrisoned)
    {
        var map = new BattleMap { Bounds = new MapBounds2D { Extents = new FixedVector2(10, 5) } };
        using var world = new UnitWorld();
        world.Add(map);
        world.F.Global->Map = new AssetRefBattleMap(map.Guid);
        var team = world.Team(Side.Left, -10);
        var unit = world.Unit(team, -9);
        // The targeter goes instead of FormationMember, because the stance that decides about the
        // edge is stored in FormationMember.
        world.F.Remove<AiTargeter>(unit);
        world.F.GetPointer<FormationMember>(unit)->Stance = garrison ? Stance.Garrison : Stance.Defend;
        world.F.GetPointer<Movement>(unit)->MaxSpeed = 20;

        for (var i = 0; i < 300; i++)
        {
            world.F.Signals.UnitRun(unit, new FixedVector2(-1, 0));
            world.Step();
        }

        // At speed 20 the 300 steps would cover about 100 units, so both end positions are limits
        // and not just the distance walked: the map edge at -10, or 20 beyond it for a garrisoning
        // unit.
        Assert.Equal(Fixed.Parse(expectedX), world.F.Get<EntityTransform>(unit).Position.X);
        Assert.Equal(garrisoned, world.F.Get<Team>(team).numUnitsGarrisoned);
    }
}
