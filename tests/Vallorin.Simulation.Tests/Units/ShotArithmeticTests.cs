using Vallorin.Deterministic;
using Vallorin.Simulation.Systems;

namespace Vallorin.Simulation.Tests.Units;

/// <summary>
/// The raw values of a shot's launch and of the aim solver, pinned: fixed-point products truncate, so the order of a
/// product decides its value. The velocity is cos(angle) × launch speed × power taken left to right; the solver's
/// discriminant squares first, g·(d·d) and 2·(y·v²). Each case below gives other raw values in the grouping these replaced.
/// </summary>
public sealed unsafe class ShotArithmeticTests
{
    private static EntityTemplate Arrow(UnitWorld world) => world.Add(new EntityTemplate
    {
        Prototypes =
        [
            new EntityTransform_Prototype(),
            new PhysicsCollider3D_Prototype { Shape = Shape3D.CreateSphere(Fixed.FromRaw(6554)), Layer = 3, IsTrigger = true },
            new Projectile_Prototype { Gravity = 10, TimeToLiveOnceLandedOnGround = 3, ZHitAreaForNonIntendedTarget = Fixed.Half },
        ],
    });

    [Theory]
    // launch speed raw, power raw, angle raw, launch side, velocity x raw, velocity y raw
    [InlineData(754545, 27275, 31936, Direction.Right, 277472, 147043)]
    [InlineData(984824, 45681, 18567, Direction.Left, -659087, 191892)]
    public void A_shots_velocity_is_cos_times_launch_speed_times_power_left_to_right(long speed, long power, long angle, Direction side, long vx, long vy)
    {
        using var world = new UnitWorld();
        var archer = world.Unit(world.Team(Side.Left), 0);
        var bow = new RangedAttack
        {
            LaunchSpeed = Fixed.FromRaw(speed), CurrentPower = Fixed.FromRaw(power), CurrentAimAngle = Fixed.FromRaw(angle),
            ArrowLaunchDirection = side, projectile = Arrow(world), Damage = 10, Range = 16,
        };

        var shot = RangedAttackSystem.SpawnProjectile(world.F, archer, bow);

        var velocity = world.F.Get<Projectile>(shot).Velocity;
        Assert.Equal((vx, vy), (velocity.X.RawValue, velocity.Y.RawValue));
        // The grouping this replaced gives other raw values for these cases.
        var grouped = bow.LaunchSpeed * bow.CurrentPower;
        var s = side == Direction.Left ? -1 : 1;
        Assert.NotEqual((vx, vy), ((FixedMath.Cos(bow.CurrentAimAngle) * grouped * s).RawValue, (FixedMath.Sin(bow.CurrentAimAngle) * grouped).RawValue));
    }

    [Theory]
    // launch speed raw, distance raw, height raw, high arc, aim x raw, aim y raw
    [InlineData(914021, -192803, -58441, false, 63989, 14153)]
    [InlineData(978264, 701006, -2887, false, -63531, -16088)]
    public void The_solver_squares_first(long speed, long distance, long height, bool high, long ax, long ay)
    {
        var bow = new RangedAttack { LaunchSpeed = Fixed.FromRaw(speed) };

        Assert.False(UnitAiSystem.DetermineAimAngle(bow, Fixed.FromRaw(distance), Fixed.FromRaw(height), high, out var aim));

        Assert.Equal((ax, ay), (aim.X.RawValue, aim.Y.RawValue));
        // The discriminant of the grouping this replaced differs for these cases.
        var (g, d, y, v2) = (UnitAiSystem.AimGravity, Fixed.FromRaw(distance), Fixed.FromRaw(height), bow.LaunchSpeed * bow.LaunchSpeed);
        Assert.NotEqual(v2 * v2 - g * (g * (d * d) + 2 * (y * v2)), v2 * v2 - g * (g * d * d + 2 * y * v2));
    }
}
