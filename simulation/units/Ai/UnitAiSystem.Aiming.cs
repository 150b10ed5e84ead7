using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

public sealed unsafe partial class UnitAiSystem
{
    /// <summary>The solver's own gravity; a projectile's gravity field may differ.</summary>
    public static readonly Fixed AimGravity = 10;

    private static readonly Fixed LineUpBeforeDrawing = Fixed.FromRaw(16384); // 0.25
    private static readonly Fixed OutOfLine = Fixed.Half;
    private static readonly Fixed SecondsBeforeGivingUp = 1;
    private static readonly Fixed PowerWorthReleasing = Fixed.FromRaw(58984); // ~0.90002
    private static readonly Fixed PowerToRelease = Fixed.FromRaw(62262); // ~0.95004
    private static readonly Fixed HighAimShare = Fixed.FromRaw(117965); // ~1.8000
    private static readonly Fixed LowAimShare = Fixed.Half;
    private static readonly Fixed LobDistance = 15;
    private static readonly Fixed QuarterTurnDegrees = 90;

    /// <summary>The computer is drawing: the bow has some power.</summary>
    public static bool IsAiming(in RangedAttack rangedAttack) => rangedAttack.CurrentPower > Fixed.Zero;

    /// <summary>
    /// One tick of the computer's shooting: line up, draw toward the solver's angle with a random aim height and a
    /// lead on the target's x velocity, release at near full power, give up when the target leaves line or range.
    /// </summary>
    public static void AimAndShootBow(Frame f, EntityHandle unit, in EntityTransform transform, RangedAttack* rangedAttack,
        FixedVector2 toTarget, in PhysicsCollider3D targetCollider, in EntityTransform targetTransform, EntityHandle target, Fixed targetVelocityX)
    {
        var dx = toTarget.X;
        var absDz = FixedMath.Abs(toTarget.Y);
        if (rangedAttack->CurrentPower == Fixed.Zero && absDz > LineUpBeforeDrawing)
        {
            return;
        }
        if (rangedAttack->CurrentPower > Fixed.Zero && rangedAttack->SecondsBeenAimingFor > SecondsBeforeGivingUp
            && (absDz > OutOfLine || FixedMath.Abs(dx) > rangedAttack->Range))
        {
            if (rangedAttack->CurrentPower >= PowerWorthReleasing && f.Has<UserControl>(target) && FixedMath.Abs(dx) <= rangedAttack->Range)
            {
                rangedAttack->CurrentAimAngle = rangedAttack->TargetAimAngle;
                rangedAttack->CurrentPower = Fixed.One;
                f.Signals.UnitAimReleased(unit);
            }
            else
            {
                f.Signals.UnitStopAiming(unit);
            }
            return;
        }
        if (rangedAttack->CurrentPower >= PowerToRelease && absDz < OutOfLine)
        {
            rangedAttack->CurrentPower = Fixed.One;
            f.Signals.UnitAimReleased(unit);
            return;
        }
        if (rangedAttack->CurrentPower == Fixed.Zero)
        {
            rangedAttack->RandomAimRatio = f.RNG->NextFixed();
        }

        var flightTime = FixedMath.Abs(dx) / rangedAttack->LaunchSpeed;
        var distance = dx + flightTime * targetVelocityX;
        var extent = targetCollider.Shape.Type == Shape3DType.Box ? targetCollider.Shape.BoxExtents.Y : targetCollider.Shape.Radius;
        var height = FixedMath.Lerp(HighAimShare * extent, LowAimShare * extent, FixedMath.Abs(distance) / rangedAttack->Range);
        height = FixedMath.Lerp(height, HighAimShare * extent, rangedAttack->RandomAimRatio);
        var heightOffset = height + targetTransform.Position.Y - (transform.Position.Y + rangedAttack->ProjectileSpawnOffset.Y);
        var high = f.Has<RangedAttackBuff>(unit) && FixedMath.Abs(distance) > LobDistance;

        if (DetermineAimAngle(*rangedAttack, distance, heightOffset, high, out var aim))
        {
            return;
        }
        f.Signals.UnitAim(unit, aim.Normalized);
    }

    /// <summary>
    /// The ballistic pull-back vector that lands a shot <paramref name="d"/> away and <paramref name="y"/> higher; true
    /// (with a zero aim) when the launch speed cannot reach it.
    /// </summary>
    public static bool DetermineAimAngle(in RangedAttack rangedAttack, Fixed d, Fixed y, bool high, out FixedVector2 aim)
    {
        var g = AimGravity;
        var v2 = rangedAttack.LaunchSpeed * rangedAttack.LaunchSpeed;
        // The squares first, as the formula reads: g (d d) and 2 (y v^2); other groupings truncate differently.
        var discriminant = v2 * v2 - g * (g * (d * d) + 2 * (y * v2));
        if (discriminant < Fixed.Zero)
        {
            aim = FixedVector2.Zero;
            return true;
        }
        var root = FixedMath.Sqrt(discriminant);
        var fromVertical = FixedMath.Atan2(g * FixedMath.Abs(d), high ? v2 + root : v2 - root);
        var angle = (-QuarterTurnDegrees - fromVertical * FixedMath.Rad2Deg) * FixedMath.Deg2Rad;
        var sd = d >= Fixed.Zero ? 1 : -1;
        aim = new FixedVector2(FixedMath.Cos(angle) * sd, FixedMath.Sin(angle));
        return false;
    }
}
