/*
 * Runs whole units under AI control and checks what they do by themselves: engage, close in,
 * shoot, follow an override or run home. Tests place units, change a global or a component, and
 * let world.Step do the rest without raising signals. Short runs of one to four steps catch a
 * decision, such as IsAttackingTarget or MoveVector, before movement blurs it. Long runs check the
 * outcome in position, health and events.
 */
using Vallorin.Simulation;
using Vallorin.Deterministic;

namespace Vallorin.Simulation.Tests.Units;

public sealed unsafe class UnitAiTests
{
    /// <summary>A computer swordsman of the left side at x 0 (range 2) with its formation spot where it stands.</summary>
    private static EntityHandle Swordsman(UnitWorld world, EntityHandle team)
    {
        var unit = world.Unit(team, 0);
        // The swing lasts about 0.6 seconds and its Hit event comes at about 0.3, so damage needs
        // a swing that gets at least halfway.
        world.F.GetPointer<SkeletonAnimator>(unit)->Animations.AttackAnimations =
            world.List(world.Animation(Fixed.FromRaw(39322), (Fixed.FromRaw(19661), "Hit")));
        world.F.Set(unit, new MeleeAttack { Damage = 10, Range = 2, ZRange = 1, NumberOfUnitsThatCanHit = 1 });
        world.F.Set(unit, new AiTargeter());
        return unit;
    }

    [Fact]
    public void WithAiUpdatesDisabledNoUnitActs()
    {
        using var world = new UnitWorld();
        var unit = Swordsman(world, world.Team(Side.Left));
        var enemy = world.Unit(world.Team(Side.Right), 3);
        // The enemy at 3 is near enough to be engaged otherwise, so an unmoved unit and full
        // health show that the switch holds the AI back.
        world.F.Global->GameFeatures.DisableAiUpdates = true;

        world.Step(120);

        Assert.Equal((Fixed)0, world.F.Get<EntityTransform>(unit).Position.X);
        Assert.Equal((Fixed)100, world.HealthOf(enemy));
    }

    [Theory]
    // enemy x, engaged: melee units engage inside the aggro range, anyone inside 6
    [InlineData("3.9", true)]
    [InlineData("5.9", true)]
    [InlineData("6.1", false)]
    public void AMeleeUnitEngagesOnlyEnemiesNearItsSpot(string enemyX, bool engaged)
    {
        using var world = new UnitWorld();
        var unit = Swordsman(world, world.Team(Side.Left));
        world.Unit(world.Team(Side.Right), Fixed.Parse(enemyX));

        // Four steps give the unit time to pick a target and decide on it, yet hardly to change
        // the distance under test.
        world.Step(4);

        Assert.Equal(engaged, (bool)world.F.Get<AiTargeter>(unit).IsAttackingTarget);
    }

    [Fact]
    public void AnIntruderBehindTheSpotIsAlwaysEngaged()
    {
        using var world = new UnitWorld();
        var unit = Swordsman(world, world.Team(Side.Left));
        // With the spot moved to 20, the enemy at 15 stands 5 behind it but 15 away from the unit.
        // The distance from the unit alone would rule out engaging, so its place relative to the
        // spot has to decide.
        world.F.GetPointer<FormationMember>(unit)->Position = new FixedVector2(20, 0);
        world.Unit(world.Team(Side.Right), 15);

        world.Step(4);

        Assert.True(world.F.Get<AiTargeter>(unit).IsAttackingTarget);
    }

    [Fact]
    public void AMeleeUnitClosesToHalfItsRangeTurnsAndSwings()
    {
        using var world = new UnitWorld();
        var unit = Swordsman(world, world.Team(Side.Left));
        var enemy = world.Unit(world.Team(Side.Right), 5);
        // Without Movement the enemy stays at 5, which makes the attacker's stopping point
        // predictable.
        world.F.Remove<Movement>(enemy);

        world.Step(180);

        var x = world.F.Get<EntityTransform>(unit).Position.X;
        // Half of the range 2 is 1, so the unit should stop near 5 - 1 = 4, with 0.3 allowed
        // either way.
        Assert.InRange(x.RawValue, Fixed.Parse("3.7").RawValue, Fixed.Parse("4.3").RawValue);
        Assert.True(world.HealthOf(enemy) < 100);
        Assert.NotEmpty(world.Events<EventMeleeHitUnit>());
    }

    [Fact]
    public void AComputerArcherShootsFromRangeAndHitsItsTarget()
    {
        using var world = new UnitWorld();
        var archer = world.Unit(world.Team(Side.Left), 0);
        var arrow = world.Add(new EntityTemplate
        {
            Prototypes =
            [
                new EntityTransform_Prototype(),
                new PhysicsCollider3D_Prototype { Shape = Shape3D.CreateSphere(Fixed.FromRaw(6554)), Layer = 3, IsTrigger = true },
                new Projectile_Prototype { Gravity = 10, TimeToLiveOnceLandedOnGround = 3, ZHitAreaForNonIntendedTarget = Fixed.Half },
            ],
        });
        world.F.Set(archer, new RangedAttack
        {
            Damage = 10, Range = 12, LaunchSpeed = 20, AimRate = 4, PowerRate = 4, projectile = arrow,
            drawAndShoot = world.Animation(Fixed.FromRaw(39322)), ProjectileSpawnOffset = new FixedVector2(0, 1),
        });
        // Unlike a hand-aimed archer, this one keeps its FormationMember and gets a fresh
        // targeter, so the AI does the aiming and releasing.
        world.F.Set(archer, new AiTargeter());
        var enemy = world.Unit(world.Team(Side.Right), 10);
        world.F.Remove<Movement>(enemy);

        world.Step(300);

        // The enemy at 10 is within the range of 12, so the archer must not take a step towards
        // it.
        Assert.Equal((Fixed)0, world.F.Get<EntityTransform>(archer).Position.X);
        Assert.NotEmpty(world.Events<EventProjectileHitUnit>());
        Assert.True(world.HealthOf(enemy) < 100);
    }

    [Theory]
    [InlineData("1", true)]
    [InlineData("0.1", false)]
    public void AnOverrideWalksToItsPositionAtHalfTheWantedSpeedAndStopsWithinAFifth(string distance, bool moves)
    {
        using var world = new UnitWorld();
        var unit = world.Unit(world.Team(Side.Left), 0);
        world.F.Set(unit, new UnitAiOverride { PositionToMoveTo = new FixedVector2(Fixed.Parse(distance), 0), DirectionToFace = Direction.Left });

        world.Step();
        // The wanted move is read after the first step, because a unit that has arrived no longer
        // asks to move.
        var wanted = world.F.Get<Movement>(unit).MoveVector;
        world.Step(240);

        Assert.Equal(moves ? new FixedVector2(Fixed.Half, 0) : FixedVector2.Zero, wanted);
        var remaining = Fixed.Parse(distance) - world.F.Get<EntityTransform>(unit).Position.X;
        // 13108 raw is about 0.2, the distance at which the unit counts as arrived. A start 0.1
        // away is already inside it, so that unit never sets off.
        Assert.True(FixedMath.Abs(remaining) < Fixed.FromRaw(13108));
        // The walk goes to the right, so facing left shows that DirectionToFace is applied on
        // arrival.
        Assert.Equal(Direction.Left, world.F.Get<Movement>(unit).DirectionFacing);
    }

    [Fact]
    public void AfterAFailedAmbushTheAttackersRunHome()
    {
        using var world = new UnitWorld();
        var attacker = Swordsman(world, world.Team(Side.Right));
        world.F.Global->IsAmbushOver = true;
        world.F.Global->GameFeatures.AmbushWinCondition.SideThatIsBeingAmbushed = Side.Left;

        world.Step();

        // The left side was ambushed, so the right side attacked, and its way home is towards
        // positive x at full run.
        Assert.Equal(new FixedVector2(1, 0), world.F.Get<Movement>(attacker).MoveVector);
    }
}
