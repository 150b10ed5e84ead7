/*
 * Turns aim signals into a drawn bow and a launched projectile. UnitAim stores the wanted angle
 * and power, and Update eases the current values toward them. UnitAimReleased shoots with the
 * current power, then sets Released and T, which Update uses to time the release animation before
 * the bow can draw again. A release leaves the wanted power in place, so the next draw starts by
 * itself unless UnitStopAiming clears it. Aiming also swaps the run animation and the MaxSpeed
 * that MovementSystem reads.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

/// <summary>
/// Bows work like a slingshot: an aim signal sets the wanted pull (angle and power), the draw moves toward it over
/// time, a release shoots a projectile with the power reached and plays the release animation.
/// </summary>
public sealed unsafe class RangedAttackSystem : SystemMainThreadFilter<Frame, RangedAttack>,
    ISignalUnitStopAiming,
    ISignalUnitAimReleased,
    ISignalUnitAim
{
    /// <summary>Smallest pull that counts as aiming (just above 0.01).</summary>
    public static readonly Fixed AimingThreshold = Fixed.FromRaw(656); // ~0.010010

    private static readonly Fixed NotYetAimingThreshold = Fixed.FromRaw(655); // ~0.0099945
    /// <summary>
    /// Compared with the power reached, not the power wanted, so letting go right after starting to
    /// pull shoots nothing.
    /// </summary>
    private static readonly Fixed MinimumShotPower = Fixed.FromRaw(6554); // ~0.10001
    private static readonly Fixed ReleaseEndShare = Fixed.FromRaw(58982); // ~0.89999

    public override void Update(Frame f, EntityHandle entity, RangedAttack* rangedAttack)
    {
        // A stunned unit keeps its draw and its release time frozen where they were.
        if (f.Has<Stun>(entity) || !f.TryGet<SkeletonAnimator>(entity, out var animator))
        {
            return;
        }
        var dt = f.DeltaTime;
        var speedModifier = animator.speedModifierDueToInGameEffects;
        // Tests the power left by the previous tick, and counts plain time, not scaled by the
        // speed modifier.
        rangedAttack->SecondsBeenAimingFor = rangedAttack->CurrentPower > Fixed.Zero ? rangedAttack->SecondsBeenAimingFor + dt : Fixed.Zero;

        if (rangedAttack->Released)
        {
            rangedAttack->T += dt * speedModifier;
            // Without an animation asset the duration is zero, so the release ends on the first
            // tick that finds T above zero.
            var duration = f.FindAsset<AnimationSpec>(rangedAttack->drawAndShoot.Id)?.Duration ?? Fixed.Zero;
            if (rangedAttack->T > ReleaseEndShare * duration)
            {
                rangedAttack->Released = false;
            }
            // With a duration of 1, nothing moves until T reaches 0.5, then only the angle follows
            // the aim, and past 0.9 Released is cleared and the power draws again in that same
            // tick.
            if (rangedAttack->T < duration / 2)
            {
                return;
            }
        }
        if (!rangedAttack->Released)
        {
            // Each tick closes a share of the remaining gap, so the draw slows as it nears its
            // target: with a share of 0.5 and a target of 1, power goes 0, 0.5, 0.75.
            rangedAttack->CurrentPower = FixedMath.Lerp(rangedAttack->CurrentPower, rangedAttack->TargetPower, speedModifier * dt * rangedAttack->PowerRate);
        }
        rangedAttack->CurrentAimAngle = FixedMath.Lerp(rangedAttack->CurrentAimAngle, rangedAttack->TargetAimAngle, dt * rangedAttack->AimRate * speedModifier);
    }

    public void UnitAim(Frame f, EntityHandle unit, FixedVector2 aim)
    {
        if (!f.TryGetPointer<RangedAttack>(unit, out var rangedAttack) || !f.TryGetPointer<Movement>(unit, out var movement))
        {
            return;
        }
        var length = aim.Magnitude;
        // Must run before TargetPower is overwritten: the old value shows that the bow was slack,
        // so the sound plays when a pull starts and not on each aim signal.
        if (rangedAttack->TargetPower < NotYetAimingThreshold && length >= AimingThreshold && rangedAttack->DrawSound.IsValid)
        {
            f.Events.PlaySound(rangedAttack->DrawSound, f.Get<EntityTransform>(unit).Position);
        }
        // The shot goes opposite to the pull. The angle holds only the steepness, since the sign
        // of X is dropped here and kept in ArrowLaunchDirection: a pull of (-1, -1) gives 45
        // degrees upward and Right.
        rangedAttack->TargetAimAngle = FixedMath.Atan2(-aim.Y, FixedMath.Abs(aim.X));
        rangedAttack->ArrowLaunchDirection = aim.X < Fixed.Zero ? Direction.Right : Direction.Left;
        rangedAttack->TargetPower = length;
        // A pull below the threshold does not turn the unit, though its angle and launch direction
        // are still stored.
        if (length >= AimingThreshold)
        {
            movement->DirectionFacing = rangedAttack->ArrowLaunchDirection;
        }
        UpdateAimingWalkingAnimations(f, unit, *rangedAttack);
    }

    public void UnitAimReleased(Frame f, EntityHandle unit)
    {
        if (!f.TryGetPointer<RangedAttack>(unit, out var rangedAttack))
        {
            return;
        }
        // The shot must be spawned before CurrentPower is cleared below, because its launch
        // velocity is scaled by that power. A buff shot is spent only when a projectile really
        // leaves.
        if (rangedAttack->CurrentPower >= MinimumShotPower)
        {
            SpawnProjectile(f, unit, *rangedAttack);
            if (f.TryGetPointer<RangedAttackBuff>(unit, out var buff))
            {
                buff->ShotsLeft--;
            }
        }
        // Runs even when the pull was too weak to shoot, so the release delay in Update applies
        // then too.
        rangedAttack->Released = true;
        rangedAttack->CurrentPower = Fixed.Zero;
        rangedAttack->T = rangedAttack->ReleasedT;
    }

    public void UnitStopAiming(Frame f, EntityHandle unit)
    {
        if (!f.TryGetPointer<RangedAttack>(unit, out var rangedAttack))
        {
            return;
        }
        // Power drops at once, but only the target angle is reset, so Update eases the current
        // angle back to zero. The targets must be cleared before the call below, which reads
        // TargetPower to choose the animation and speed.
        rangedAttack->CurrentPower = Fixed.Zero;
        rangedAttack->TargetAimAngle = Fixed.Zero;
        rangedAttack->TargetPower = Fixed.Zero;
        UpdateAimingWalkingAnimations(f, unit, *rangedAttack);
    }

    /// <summary>Whether the bow is pulled: the wanted power is above the aiming threshold.</summary>
    public static bool IsAiming(in RangedAttack rangedAttack) => rangedAttack.TargetPower >= AimingThreshold;

    /// <summary>Swaps the run animation and the walking speed between aiming and not aiming.</summary>
    public static void UpdateAimingWalkingAnimations(Frame f, EntityHandle unit, in RangedAttack rangedAttack)
    {
        var aiming = IsAiming(rangedAttack);
        if (f.TryGetPointer<SkeletonAnimator>(unit, out var animator))
        {
            var run = aiming ? rangedAttack.runWhenAiming : rangedAttack.normalRun;
            animator->Animations.RunAnimation = run;
            // Restarts the run only when a different clip is playing; otherwise repeated aim
            // signals would keep setting it back.
            if (animator->Animation == AnimationType.Run && animator->CurrentlyPlayingAnimation != run)
            {
                f.Signals.SetAnimationExplicit(unit, AnimationType.Run, run, true, Fixed.One);
            }
        }
        if (f.TryGetPointer<Movement>(unit, out var movement))
        {
            // Without a movement config the current speed stays as it is.
            movement->MaxSpeed = aiming
                ? rangedAttack.MaxSpeedWhenAiming
                : f.FindAsset<MovementConfig>(movement->Config.Id)?.MaxSpeed ?? movement->MaxSpeed;
        }
    }

    /// <summary>Creates one projectile of the shooter's bow with the power and angle it has reached.</summary>
    public static EntityHandle SpawnProjectile(Frame f, EntityHandle unit, in RangedAttack rangedAttack)
    {
        var projectileEntity = f.Create(rangedAttack.projectile);
        var shooterTransform = f.Get<EntityTransform>(unit);
        var transform = f.GetPointer<EntityTransform>(projectileEntity);
        transform->Position = shooterTransform.Position + new FixedVector3(rangedAttack.ProjectileSpawnOffset.X, rangedAttack.ProjectileSpawnOffset.Y, 0);

        var userControlled = f.TryGet<UserControl>(unit, out var userControl);
        var projectile = f.GetPointer<Projectile>(projectileEntity);
        projectile->WasAUserControlledShot = userControlled;
        projectile->Damage = rangedAttack.Damage;
        projectile->DamageTagModifiers = rangedAttack.DamageTagModifiers;
        projectile->EffectSpecs = rangedAttack.EffectSpecs;
        projectile->SourceEntity = unit;
        // ProjectileSystem counts this down by sideways travel and removes the projectile once it
        // falls below zero.
        projectile->MaxDistanceXTravelDistanceRemaining = FixedMath.Abs(rangedAttack.Range * f.SimulationConfig.MaxProjectileRangeComparedToAiMultiplier);
        // The angle carries no left or right, so this sign supplies it: angle 0, speed 20, power
        // 0.5 and Left give a velocity of (-10, 0).
        var s = MovementSystem.DirectionToInt(rangedAttack.ArrowLaunchDirection);
        // Left to right, each product truncated in turn: grouping speed and power first gives other raw values.
        projectile->Velocity = new FixedVector2(
            FixedMath.Cos(rangedAttack.CurrentAimAngle) * rangedAttack.LaunchSpeed * rangedAttack.CurrentPower * s,
            FixedMath.Sin(rangedAttack.CurrentAimAngle) * rangedAttack.LaunchSpeed * rangedAttack.CurrentPower);
        // Only shots without a UserControl get the shooter's target here, which makes
        // HitTeamEntity pass over other units too far off in z.
        if (!userControlled && f.TryGet<AiTargeter>(unit, out var targeter))
        {
            projectile->IntendedTarget = targeter.CurrentTarget;
        }
        // HitTeamEntity compares the side copied here with the target's to let shots pass through
        // their own side.
        f.Set(projectileEntity, f.Get<TeamMember>(unit));

        if (userControlled)
        {
            f.Events.UserControlProjectileLaunched(projectileEntity, unit);
            var facing = f.TryGet<Movement>(unit, out var movement) ? movement.DirectionFacing : Direction.Left;
            f.Events.Vibrate(userControl.Player, VibrateAmount.WeaponAction, facing);
        }
        return projectileEntity;
    }
}
