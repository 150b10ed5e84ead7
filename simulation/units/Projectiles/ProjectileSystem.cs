/*
 * Carries a projectile from launch to a hit, a landing or the end of its range. Update moves it
 * each tick while it has a collider, and OnTriggerEnter3D decides what a touch means. A touched
 * entity with a TeamMember goes to HitTeamEntity, which either ignores the touch and lets the
 * projectile fly on, or applies damage and destroys it. Anything else that is not a projectile
 * makes it land: it loses its collider, which stops Update and later touches, and RemoveAfterTime
 * takes over.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

/// <summary>
/// Flies projectiles in the x-y plane under their own gravity, removes them at the end of their range, and decides
/// what a projectile's trigger touched: an enemy takes one ranged hit, the ground or scenery keeps it for a while.
/// </summary>
public sealed unsafe class ProjectileSystem : SystemMainThreadFilter<Frame, Projectile, EntityTransform>,
    ISignalOnTriggerEnter3D
{
    /// <summary>
    /// Multiplied by the target's collider radius to give the height above which a hit is a
    /// headshot: with radius 0.5, above 0.75.
    /// </summary>
    private static readonly Fixed HeadshotHeightShare = Fixed.FromRaw(98304); // 1.5
    private static readonly Fixed HitPushPower = Fixed.FromRaw(6553); // ~0.099991
    private static readonly Fixed BounceChance = Fixed.Half;

    public override void Update(Frame f, EntityHandle entity, Projectile* projectile, EntityTransform* entityTransform)
    {
        // Without a collider the projectile has landed, so it keeps its place and angle and uses
        // up no more range.
        if (!f.Has<PhysicsCollider3D>(entity))
        {
            return;
        }
        var dt = f.DeltaTime;
        // Position moves by the velocity from before this tick's gravity; swapping the two steps
        // would change the flight paths.
        entityTransform->Position += new FixedVector3(projectile->Velocity.X * dt, projectile->Velocity.Y * dt, 0);
        // Only sideways travel, in either direction, uses up range: at 10 units a second sideways
        // a range of 20 lasts two seconds, however high the arc.
        projectile->MaxDistanceXTravelDistanceRemaining -= FixedMath.Abs(dt * projectile->Velocity.X);
        projectile->Velocity.Y -= projectile->Gravity * dt;
        entityTransform->Rotation = FixedQuaternion.RotationZ(FixedMath.Atan2(projectile->Velocity.Y, projectile->Velocity.X) * FixedMath.Rad2Deg);
        // A remainder of exactly zero still flies on. The event goes out before the destroy
        // because it names the entity.
        if (projectile->MaxDistanceXTravelDistanceRemaining < Fixed.Zero)
        {
            f.Events.ProjectileRemovedAtMaxRange(entity, projectile->Velocity, entityTransform->Position, projectile->DoesStickInBodies);
            f.Destroy(entity);
        }
    }

    public void OnTriggerEnter3D(FrameBase frame, TriggerInfo3D info)
    {
        var f = (Frame)frame;
        var entity = info.Entity;
        // A landed projectile has lost its collider; pairs found in the same physics step are stale.
        if (!f.TryGet<Projectile>(entity, out var projectile) || !f.Has<PhysicsCollider3D>(entity))
        {
            return;
        }
        var other = info.Other;
        // Projectiles pass through each other: their triggers never count as a hit on either.
        if (!other.IsNone && f.Has<Projectile>(other))
        {
            return;
        }
        var position = f.Get<EntityTransform>(entity).Position;
        var direction = projectile.Velocity.X > Fixed.Zero ? Direction.Right : Direction.Left;
        // The projectile carries its shooter's team, so a shooter that died meanwhile still colours the effects.
        var sourceTeam = f.TryGet<TeamMember>(entity, out var ownMember) ? ownMember.Team : EntityHandle.None;

        // A TeamMember alone decides this branch, so entities without Movement can come here too.
        // The return also covers touches that HitTeamEntity ignores, which must not land the
        // projectile.
        if (!other.IsNone && f.TryGet<TeamMember>(other, out var otherMember))
        {
            HitTeamEntity(f, entity, projectile, ownMember.Side, position, direction, sourceTeam, other, otherMember);
            return;
        }

        f.Remove<PhysicsCollider3D>(entity);
        f.Set(entity, new RemoveAfterTime { TimeUntilRemoval = projectile.TimeToLiveOnceLandedOnGround });
        f.Events.ProjectileHitAnything(position);
        f.Events.SpawnVFX(projectile.EffectOnGround, EntityHandle.None, position, direction, sourceTeam);
    }

    /// <summary>The other entity has no movement: a statue or another building.</summary>
    public static bool IsAStatue(Frame f, TriggerInfo3D info) => !f.Has<Movement>(info.Other);

    /// <summary>Whether a hit is shown bouncing off: nothing was applied, or the target's tags deflect arrows.</summary>
    public static StateBool ShouldBounceOffTarget(Frame f, EntityHandle target, bool applied)
    {
        if (!applied)
        {
            return true;
        }
        if (!f.TryGet<Tag>(target, out var tag) || f.FindAsset<TagsSpec>(tag.TagsSpec.Id) is not { } tags)
        {
            return false;
        }
        // The first tag that blocks or may bounce decides and later ones are not read, so order
        // matters: a bounce tag listed before a blocking one gives an even chance, not a certain
        // bounce.
        foreach (var reference in tags.Tags)
        {
            if (f.FindAsset<TagSpec>(reference.Id) is not { } spec)
            {
                continue;
            }
            if (spec.BlocksAllArrows)
            {
                return true;
            }
            if (spec.CausesArrowToBounce)
            {
                return f.RNG->NextFixed() < BounceChance;
            }
        }
        return false;
    }

    private static void HitTeamEntity(Frame f, EntityHandle entity, in Projectile projectile, Side ownSide, FixedVector3 position,
        Direction direction, EntityHandle sourceTeam, EntityHandle other, in TeamMember otherMember)
    {
        var otherTransform = f.Get<EntityTransform>(other);
        var otherCollider = f.TryGet<PhysicsCollider3D>(other, out var collider) ? collider.Shape : default;
        // A shell reacts only in the outer layer of its bounding radius: with radius 5 and shell
        // depth 1, a touch at distance 3.9 is ignored and one at 4 goes on to the checks below.
        if (f.TryGet<ProjectileCustomCollisionCheck>(other, out var custom) && custom.IsShell
            && FixedVector3.Distance(position, otherTransform.Position) < BoundingRadius(otherCollider) - custom.ShellDepth)
        {
            return;
        }
        if (otherMember.Side == ownSide)
        {
            return;
        }
        var hasMovement = f.Has<Movement>(other);
        // A shot meant for one unit passes others that stand too far off in depth: with a limit of
        // 0.5, a unit 0.6 away in z is ignored. The intended target, entities without Movement and
        // shots without an intended target skip this check.
        if (!projectile.IntendedTarget.IsNone && projectile.IntendedTarget != other && hasMovement
            && FixedMath.Abs(otherTransform.Position.Z - position.Z) > projectile.ZHitAreaForNonIntendedTarget)
        {
            return;
        }

        var headshot = hasMovement && position.Y > HeadshotHeightShare * otherCollider.Radius;
        var hit = new DamageParameters
        {
            Direction = direction,
            DamageTagModifiers = projectile.DamageTagModifiers,
            EffectSpecs = projectile.EffectSpecs,
            IsCrit = headshot,
            IsHeadshot = headshot,
            IsRanged = true,
            IsUserControlled = projectile.WasAUserControlledShot,
            SourceEntity = projectile.SourceEntity,
            Damage = projectile.Damage,
            PushPower = HitPushPower,
        };
        // ApplyDamage works on its own variable by ref, while the event below reports hit.
        var applied = hit;
        var wentThrough = Damage.ApplyDamage(f, other, &otherTransform, ref applied);
        var bounce = ShouldBounceOffTarget(f, other, wentThrough);
        f.Events.ProjectileHitUnit(entity, other, projectile.Velocity, position, projectile.DoesStickInBodies, bounce, hit);
        f.Events.SpawnVFX(projectile.EffectOnTarget, EntityHandle.None, position, direction, sourceTeam);
        // The projectile is used up even when no damage was applied; the destroy comes last
        // because the event above names it.
        f.Destroy(entity);
    }

    private static Fixed BoundingRadius(in Shape3D shape) => shape.Type == Shape3DType.Sphere ? shape.Radius : shape.BroadRadius;
}
