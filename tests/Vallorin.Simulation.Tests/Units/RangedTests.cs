/*
 * Checks the bow from aiming through release to the hit, and the solver that turns a distance into
 * an aim. Archer and Arrow set up a unit and the template it shoots; UnitAim then sets the
 * direction, stepping builds up power, and UnitAimReleased spawns the projectile. An aim is a
 * pull-back vector, so it points away from the target. The solver tests need no world, since
 * DetermineAimAngle reads only the bow it is given.
 */
using Vallorin.Simulation;
using Vallorin.Deterministic;
using Vallorin.Simulation.Systems;

namespace Vallorin.Simulation.Tests.Units;

public sealed unsafe class RangedTests
{
    /// <summary>An archer of the left side at x 0 without AI (so only the test aims), shooting the world's arrow.</summary>
    private static EntityHandle Archer(UnitWorld world, EntityHandle team, EntityTemplate arrow)
    {
        var unit = world.Unit(team, 0);
        // The unit AI needs FormationMember, so removing it leaves the aim and release signals of
        // the test as the bow's only input.
        world.F.Remove<FormationMember>(unit);
        world.F.Set(unit, new RangedAttack
        {
            Damage = 10, Range = 16, LaunchSpeed = 20, AimRate = 4, PowerRate = 4, MaxSpeedWhenAiming = 1,
            drawAndShoot = world.Animation(Fixed.FromRaw(39322)), projectile = arrow,
            ProjectileSpawnOffset = new FixedVector2(0, 1),
        });
        return unit;
    }

    private static EntityTemplate Arrow(UnitWorld world) => world.Add(new EntityTemplate
    {
        Prototypes =
        [
            new EntityTransform_Prototype(),
            new PhysicsCollider3D_Prototype { Shape = Shape3D.CreateSphere(Fixed.FromRaw(6554)), Layer = 3, IsTrigger = true },
            new Projectile_Prototype { Gravity = 10, TimeToLiveOnceLandedOnGround = 3, ZHitAreaForNonIntendedTarget = Fixed.Half },
        ],
    });

    private static List<EntityHandle> Projectiles(UnitWorld world)
    {
        var found = new List<EntityHandle>();
        var filter = world.F.Filter<Projectile>();
        while (filter.Next(out var entity))
        {
            found.Add(entity);
        }
        return found;
    }

    [Theory]
    // pull (aim) x, y, expected launch side, expected facing
    [InlineData(-1, 0, Direction.Right)]
    [InlineData(1, 0, Direction.Left)]
    [InlineData(0, -1, Direction.Left)]
    public void TheArrowFliesAwayFromThePull(int x, int y, Direction launch)
    {
        using var world = new UnitWorld();
        var archer = Archer(world, world.Team(Side.Left), Arrow(world));

        world.F.Signals.UnitAim(archer, new FixedVector2(x, y));

        // Only a pull with negative x launches to the right. A straight downward pull has x 0 and
        // so falls to the left, even for an archer of the left side.
        Assert.Equal(launch, world.F.Get<RangedAttack>(archer).ArrowLaunchDirection);
        Assert.Equal(launch, world.F.Get<Movement>(archer).DirectionFacing);
        // Aiming applies MaxSpeedWhenAiming (1) at once, without a step.
        Assert.Equal((Fixed)1, world.F.Get<Movement>(archer).MaxSpeed);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(6553, 0)]
    [InlineData(6554, 1)]
    public void AReleaseShootsOnlyFromATenthOfThePowerButAlwaysPlays(int powerRaw, int projectiles)
    {
        using var world = new UnitWorld();
        var archer = Archer(world, world.Team(Side.Left), Arrow(world));
        // A tenth of 65536 is 6553.6, so 6553 is the last raw value below the threshold and 6554
        // the first above it. Writing the power directly avoids having to draw the bow to an exact
        // value.
        world.F.GetPointer<RangedAttack>(archer)->CurrentPower = Fixed.FromRaw(powerRaw);

        world.F.Signals.UnitAimReleased(archer);

        Assert.Equal(projectiles, Projectiles(world).Count);
        var bow = world.F.Get<RangedAttack>(archer);
        // These hold in the rows without a projectile too: a weak release still ends the draw and
        // empties the power.
        Assert.True(bow.Released);
        Assert.Equal(Fixed.Zero, bow.CurrentPower);
    }

    [Fact]
    public void AStunnedArchersBowDoesNotMove()
    {
        using var world = new UnitWorld();
        var archer = Archer(world, world.Team(Side.Left), Arrow(world));
        world.F.Signals.UnitAim(archer, new FixedVector2(-1, 0));
        // The stun comes after the aim and its 5 seconds outlast the 30 steps, so the bow has an
        // aim to draw towards but must gain no power.
        world.F.Set(archer, new Stun { StunTimeRemaining = 5 });

        world.Step(30);

        Assert.Equal(Fixed.Zero, world.F.Get<RangedAttack>(archer).CurrentPower);
    }

    [Theory]
    [InlineData(10, 0, false, false)]
    [InlineData(40, 0, false, false)]
    [InlineData(41, 0, false, true)]
    public void TheSolverReachesWhatTheLaunchSpeedAllows(int distance, int height, bool high, bool unreachable)
    {
        var bow = new RangedAttack { LaunchSpeed = 20 };

        // The method returns true when the target can't be reached. On level ground the reach is
        // v² / g = 400 / 10 = 40: there the discriminant 160000 - 10 × 10 × 1600 is exactly 0, and
        // at 41 it is negative. The aim then stays zero.
        Assert.Equal(unreachable, UnitAiSystem.DetermineAimAngle(bow, distance, height, high, out var aim));
        if (unreachable)
        {
            Assert.Equal(FixedVector2.Zero, aim);
        }
    }

    [Fact]
    public void TheHighArcLobsAndTheLowArcShootsFlat()
    {
        var bow = new RangedAttack { LaunchSpeed = 20 };
        UnitAiSystem.DetermineAimAngle(bow, 20, 0, false, out var low);
        UnitAiSystem.DetermineAimAngle(bow, 20, 0, true, out var high);

        // Pull-back vectors point down and away from a target to the right.
        Assert.True(low.X < Fixed.Zero && low.Y < Fixed.Zero && high.X < Fixed.Zero && high.Y < Fixed.Zero);
        Assert.True(FixedMath.Abs(high.Y) > FixedMath.Abs(low.Y));
        var lowElevation = FixedMath.Atan2(-low.Y, FixedMath.Abs(low.X)) * FixedMath.Rad2Deg;
        // At distance 20, sin(2 × angle) = 10 × 20 / 400 = 0.5, so the low arc rises at 15 degrees
        // and the high one at 75. The negated y turns the downward pull into the launch elevation.
        Assert.InRange(lowElevation.RawValue, Fixed.Parse("14").RawValue, Fixed.Parse("16").RawValue);
    }

    [Fact]
    public void AnAimedShotTravelsAndHitsTheEnemyItWasAimedAt()
    {
        using var world = new UnitWorld();
        var archer = Archer(world, world.Team(Side.Left), Arrow(world));
        var target = world.Unit(world.Team(Side.Right), 12);
        UnitAiSystem.DetermineAimAngle(world.F.Get<RangedAttack>(archer), 12, 0, false, out var aim);
        world.F.Signals.UnitAim(archer, aim);
        // Power and angle grow step by step, so the bow needs time to reach the solved aim before
        // the release.
        world.Step(60);

        world.F.Signals.UnitAimReleased(archer);
        world.Step(120);

        var hit = Assert.Single(world.Events<EventProjectileHitUnit>());
        Assert.Equal(target, hit.UnitHit);
        Assert.True(hit.DamageParameters.IsRanged);
        // At most 90, not exactly 90, because the arrow may strike high and count as a headshot
        // for 12.
        Assert.True(world.HealthOf(target) <= 90);
        Assert.Empty(Projectiles(world));
    }
}
