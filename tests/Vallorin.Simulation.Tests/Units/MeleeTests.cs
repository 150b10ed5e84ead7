/*
 * Checks whom a melee swing hits, how hard, and when. Swordsman builds an attacker whose attack
 * animation carries a named event, and Swing gives it a target, raises the attack signal and steps
 * past the moment of that event. Damage lands only when the animation reaches the event, so a test
 * that reads health needs those steps. The fixate and slide tests do without Swing and drive the
 * system or signals themselves.
 */
using Vallorin.Simulation;
using Vallorin.Deterministic;
using Vallorin.Simulation.Systems;

namespace Vallorin.Simulation.Tests.Units;

public sealed unsafe class MeleeTests
{
    /// <summary>
    /// 0.3 seconds in raw fixed-point units, where 65536 is one; that is 18 ticks into the swing.
    /// </summary>
    private static readonly Fixed HitTime = Fixed.FromRaw(19661);

    /// <summary>A swordsman of the left side at x 0 whose attack animation (0.6 s) has its hit event at 0.3 s.</summary>
    private static EntityHandle Swordsman(UnitWorld world, EntityHandle team, int targets = 1, string eventName = "Hit")
    {
        var unit = world.Unit(team, 0);
        var attack = world.Animation(Fixed.FromRaw(39322), (HitTime, eventName));
        // The animation must be in the unit's attack list, since the swing takes its hit event and
        // its length from there.
        world.F.GetPointer<SkeletonAnimator>(unit)->Animations.AttackAnimations = world.List(attack);
        world.F.Set(unit, new MeleeAttack { Damage = 10, Range = 2, ZRange = 1, NumberOfUnitsThatCanHit = targets });
        world.F.Set(unit, new AiTargeter());
        return unit;
    }

    private static void Swing(UnitWorld world, EntityHandle attacker, EntityHandle target)
    {
        // The target is set before the signal, so that the attack finds it when it starts.
        world.F.GetPointer<AiTargeter>(attacker)->CurrentTarget = target;
        world.F.Signals.UnitAttack(attacker);
        // 25 ticks lie between the hit at tick 18 and the end of the animation at tick 36, so
        // exactly one swing has landed.
        world.Step(25);
    }

    [Fact]
    public void ASwingStrikesTheNearestEnemiesInFrontAndNoneBehind()
    {
        using var world = new UnitWorld();
        var attacker = Swordsman(world, world.Team(Side.Left), targets: 3);
        var right = world.Team(Side.Right);
        // All five are within the range of 2, but they are created out of order, so picking by
        // creation order instead of distance would fail.
        var ahead = new[] { "1.8", "0.4", "1.2", "0.8", "1.6" }.Select(x => world.Unit(right, Fixed.Parse(x))).ToArray();
        // At 0.5 it is nearer than the enemies at 0.8 and 1.2, so only the check for the facing
        // direction keeps it out.
        var behind = world.Unit(right, Fixed.Parse("-0.5"));

        Swing(world, attacker, ahead[1]);

        var struck = ahead.Where(u => world.HealthOf(u) < 100).ToArray();
        // With three targets allowed, the ones struck are those at 0.4, 0.8 and 1.2.
        Assert.Equal([ahead[1], ahead[3], ahead[2]], struck.OrderBy(u => world.F.Get<EntityTransform>(u).Position.X.RawValue));
        Assert.Equal((Fixed)100, world.HealthOf(behind));
        Assert.Equal(3, world.Events<EventMeleeHitUnit>().Count);
        // One strike event for the swing, however many units it hit.
        Assert.Single(world.Events<EventUnitAttackStrike>());
    }

    [Fact]
    public void AnEnemyWallInFrontShieldsTheUnitsBeyondIt()
    {
        using var world = new UnitWorld();
        var attacker = Swordsman(world, world.Team(Side.Left), targets: 3);
        var right = world.Team(Side.Right);
        var wall = world.Wall(right, 1);
        // At 1.5 it is within range and the swing may hit three units, so only the wall at 1 can
        // be what protects it.
        var beyond = world.Unit(right, Fixed.Parse("1.5"));

        Swing(world, attacker, wall);

        Assert.True(world.HealthOf(wall) < 600);
        Assert.Equal((Fixed)100, world.HealthOf(beyond));
    }

    [Fact]
    public void AnEnemyStruckFromBehindTakesCriticalDamage()
    {
        using var world = new UnitWorld();
        var attacker = Swordsman(world, world.Team(Side.Left));
        var target = world.Unit(world.Team(Side.Right), 1);
        // The attacker stands at 0 and the target at 1, so facing right turns its back to the
        // blow.
        world.F.GetPointer<Movement>(target)->DirectionFacing = Direction.Right;

        Swing(world, attacker, target);

        // The crit raises the base damage of 10 to 12.
        Assert.Equal((Fixed)(100 - 12), world.HealthOf(target));
    }

    [Fact]
    public void FixateGrowsOnTheSameTargetAndStartsOverAfterAPauseOrAnotherTarget()
    {
        using var world = new UnitWorld();
        var attacker = Swordsman(world, world.Team(Side.Left));
        world.F.Set(attacker, new Fixate { ExtraDamagePerLevel = 2, MaxLevel = 2, MaxSecondsBetweenFixates = 2 });
        var target = world.Unit(world.Team(Side.Right), 1);
        var other = world.Unit(world.F.Get<TeamMember>(target).Team, 1);

        // Each call also records the target and the frame, so the order of the calls below is part
        // of the test.
        Fixed Bonus(EntityHandle t) => FixateSystem.FixateDamage(world.F, attacker, t);
        // Two extra damage per level, at most two levels: 0, 2, 4, then 4 again. The change of
        // target starts over at 0.
        var bonuses = new List<Fixed> { Bonus(target), Bonus(target), Bonus(target), Bonus(target), Bonus(other) };
        // Two seconds are 120 ticks, so 121 is just past the allowed pause. Without it the next
        // call on the same target would give 2.
        world.F.Number += 121;
        bonuses.Add(Bonus(other));

        Assert.Equal(new Fixed[] { 0, 2, 4, 4, 0, 0 }, bonuses);
    }

    /// <summary>
    /// Two spellings are accepted, "Hit" and "hit"; the match is not case-insensitive, as "HIT"
    /// shows.
    /// </summary>
    [Theory]
    [InlineData("Hit", true)]
    [InlineData("hit", true)]
    [InlineData("HIT", false)]
    [InlineData("Sound", false)]
    public void OnlyAHitEventOfTheAnimationLandsTheSwing(string eventName, bool lands)
    {
        using var world = new UnitWorld();
        var attacker = Swordsman(world, world.Team(Side.Left), eventName: eventName);
        var target = world.Unit(world.Team(Side.Right), 1);
        var frameBefore = world.F.Number;

        Swing(world, attacker, target);

        Assert.Equal(lands, world.HealthOf(target) < 100);
        Assert.Equal(lands, (bool)world.F.Get<SkeletonAnimator>(attacker).hasTriggeredEvent);
        // Both the animation start and the hit put the next swing at the animation's end, 36 ticks on.
        Assert.Equal(frameBefore + 36, world.F.Get<MeleeAttack>(attacker).FrameNextCanAttack);
    }

    /// <summary>
    /// With a ZRange of 1 a computer unit reaches 2 deep and a controlled one only 1, so a depth of
    /// 1.9 separates them.
    /// </summary>
    [Theory]
    [InlineData(false, "1.9", true)]
    [InlineData(true, "1.9", false)]
    [InlineData(true, "0.9", true)]
    public void AComputerUnitsHitBoxIsTwiceAsDeepAsAControlledOnes(bool controlled, string depth, bool struck)
    {
        using var world = new UnitWorld();
        var attacker = Swordsman(world, world.Team(Side.Left));
        if (controlled)
        {
            world.F.Set(attacker, new UserControl { Player = PlayerSlot.FromIndex(0) });
        }
        var target = world.Unit(world.Team(Side.Right), 1, Fixed.Parse(depth));

        Swing(world, attacker, target);

        Assert.Equal(struck, world.HealthOf(target) < 100);
    }

    [Fact]
    public void AControlledUnitThatSprintedSlidesIntoItsAttackUntilTheSlideTimePasses()
    {
        using var world = new UnitWorld();
        var attacker = Swordsman(world, world.Team(Side.Left));
        world.F.Set(attacker, new UserControl { Player = PlayerSlot.FromIndex(0) });
        var melee = world.F.GetPointer<MeleeAttack>(attacker);
        // Raw 13107 is 0.2, used both as the braking factor and as the slide time in seconds.
        melee->BrakingModifier = Fixed.FromRaw(13107);
        melee->SlideTime = Fixed.FromRaw(13107);
        melee->TimeToRunBeforeCanSlide = Fixed.Half;
        world.F.Signals.UnitRun(attacker, new FixedVector2(1, 0));
        // One second of running is more than the half second required before a slide.
        world.Step(60);

        world.F.Signals.UnitAttack(attacker);
        // The lower braking applies as soon as the attack signal is handled, before any step.
        Assert.Equal(Fixed.FromRaw(13107), world.F.Get<Movement>(attacker).BrakingModifier);
        // The slide lasts 0.2 seconds, or 12 ticks, so after 15 normal braking must be back.
        world.Step(15);
        Assert.Equal(Fixed.One, world.F.Get<Movement>(attacker).BrakingModifier);
    }
}
