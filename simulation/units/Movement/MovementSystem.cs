using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

/// <summary>
/// Turns wanted run directions into velocity (acceleration, sideways braking, a speed limit), stops units short of
/// enemy obstacles and moves them; also faces units and pushes them back when hit.
/// </summary>
public sealed unsafe class MovementSystem : SystemMainThreadFilter<Frame, Movement, EntityTransform>,
    ISignalUnitRun,
    ISignalUnitFaceDirection,
    ISignalOnUnitPushBack
{
    private static readonly Fixed PushBackCooldownSeconds = Fixed.FromRaw(16384); // 0.25 s
    private static readonly Fixed RunBeforeStandSeconds = Fixed.Half;
    private static readonly Fixed BlockedShare = Fixed.FromRaw(62259); // ~0.95000

    /// <summary>Reused every tick so the sweep and overlap queries of each moving unit allocate nothing.</summary>
    private readonly List<Hit3D> _sweep = [];
    private readonly List<Hit3D> _overlaps = [];

    public override void Update(Frame f, EntityHandle entity, Movement* movement, EntityTransform* entityTransform)
    {
        if (!f.TryGet<TeamMember>(entity, out var teamMember))
        {
            return;
        }
        TakeOverCharacterController(f, entity, movement);

        var config = f.FindAsset<MovementConfig>(movement->Config.Id);
        var acceleration = config?.Acceleration ?? Fixed.Zero;
        var braking = config?.Braking ?? Fixed.Zero;
        var dt = f.DeltaTime;
        var u = new FixedVector3(movement->MoveVector.X, 0, movement->MoveVector.Y);
        var v = movement->Velocity;

        v += u * (acceleration * dt);
        var s = FixedVector3.Dot(v, u);
        var b = movement->BrakingModifier * dt * braking;
        v.X = FixedMath.Lerp(v.X, s * u.X, b);
        v.Z = FixedMath.Lerp(v.Z, s * u.Z, b);

        var limit = SpeedLimit(f, entity, *movement, teamMember);
        if (s > limit)
        {
            v -= u * (s - limit);
        }
        movement->IsSliding = u == FixedVector3.Zero && v != FixedVector3.Zero;

        var displacement = ApplyHitObjects(f, entity, *entityTransform, teamMember.Side, v * dt, ref v);
        movement->Velocity = v;
        entityTransform->Position += displacement;

        var atFullRun = limit != Fixed.Zero && FixedMath.Abs(v.X / limit) > Fixed.Half;
        movement->TimeHasBeenAtFullRunSpeedInXAxis = atFullRun ? movement->TimeHasBeenAtFullRunSpeedInXAxis + dt : Fixed.Zero;
    }

    public void UnitRun(Frame f, EntityHandle unit, FixedVector2 direction)
    {
        if (!f.TryGetPointer<Movement>(unit, out var movement) || !CanRun(f, unit))
        {
            return;
        }
        var wanted = direction.SqrMagnitude > Fixed.One ? FixedVector2.ClampMagnitude(direction, Fixed.One) : direction;
        if (wanted.X != Fixed.Zero)
        {
            movement->DirectionFacing = wanted.X > Fixed.Zero ? Direction.Right : Direction.Left;
        }
        movement->BrakingModifier = Fixed.One;
        movement->MoveVector = wanted;

        if (wanted != FixedVector2.Zero)
        {
            f.Signals.SetAnimation(unit, AnimationType.Run, true);
        }
        else if (f.TryGetPointer<SkeletonAnimator>(unit, out var animator)
                 && animator->Animation == AnimationType.Run && animator->timeHasBeenPlaying > RunBeforeStandSeconds)
        {
            f.Signals.SetAnimation(unit, AnimationType.Stand, true);
        }
    }

    public void UnitFaceDirection(Frame f, EntityHandle unit, Direction direction)
    {
        if (f.TryGetPointer<Movement>(unit, out var movement) && f.Has<SkeletonAnimator>(unit) && CanRun(f, unit))
        {
            movement->DirectionFacing = direction;
        }
    }

    public void OnUnitPushBack(Frame f, EntityHandle entityRef, Fixed pushPower, Direction direction)
    {
        if (!f.TryGetPointer<Movement>(entityRef, out var movement))
        {
            return;
        }
        var time = f.Global->Time;
        if (time < movement->TimeOfLastPushBack + PushBackCooldownSeconds)
        {
            return;
        }
        var mass = movement->Mass == Fixed.Zero ? Fixed.One : movement->Mass;
        var push = pushPower / mass;
        movement->Velocity.X += direction == Direction.Left ? -push : push;
        movement->BrakingModifier = Fixed.One;
        movement->TimeOfLastPushBack = time;
    }

    /// <summary>Whether the unit's animation lets it run: not in an ability or stun, not in an attack before its cancel point.</summary>
    public static bool CanRun(Frame f, EntityHandle unit)
    {
        if (!f.TryGetPointer<SkeletonAnimator>(unit, out var animator))
        {
            return true;
        }
        return animator->Animation switch
        {
            AnimationType.Attack => animator->timeHasBeenPlaying > animator->animationCancelLength,
            AnimationType.Ability or AnimationType.Stun => false,
            _ => true,
        };
    }

    public static Direction DirectionFacingFromRunDirection(Fixed x, Fixed z) => x < Fixed.Zero ? Direction.Left : Direction.Right;

    public static int DirectionToInt(Direction direction) => direction == Direction.Left ? -1 : 1;

    /// <summary>
    /// The displacement corrected for obstacles: cut short before the nearest obstacle that is not of the unit's own
    /// side, and pushed out along x of anything not its own it already overlaps; stopping zeroes the x velocity.
    /// A collider the unit only touches is no obstacle to a displacement that leads away from it, and no overlap
    /// to push out of: otherwise a unit pushed out against an enemy wall could never step back from it.
    /// </summary>
    public FixedVector3 ApplyHitObjects(Frame f, EntityHandle entity, in EntityTransform transform, Side side,
        FixedVector3 displacement, ref FixedVector3 velocity)
    {
        if (!f.TryGet<PhysicsCollider3D>(entity, out var collider))
        {
            return displacement;
        }
        var mask = f.SimulationConfig.ObstacleLayerMask;
        var options = QueryOptions.HitAll | QueryOptions.ComputeDetailedInfo;
        // Most units have no obstacle anywhere near: one look answers for both the cast and the overlap.
        if (!f.Physics3D.MayMeetAlong(transform.Position, FixedQuaternion.Identity, collider.Shape, displacement, mask, options))
        {
            return displacement;
        }
        if (NearestObstacle(f, transform.Position, collider.Shape, displacement, mask, options) is { } nearest
            && !IsOwnSide(f, nearest.Entity, side))
        {
            displacement *= BlockedShare * nearest.CastFraction;
            velocity.X = Fixed.Zero;
        }
        f.Physics3D.OverlapShape(transform.Position, FixedQuaternion.Identity, collider.Shape, _overlaps, mask, options);
        foreach (var overlap in _overlaps)
        {
            if (overlap.PenetrationDepth > Fixed.Zero && !IsOwnSide(f, overlap.Entity, side))
            {
                displacement.X = overlap.Normal.X * overlap.PenetrationDepth;
                velocity.X = Fixed.Zero;
            }
        }
        return displacement;
    }

    /// <summary>
    /// The nearest collider along the displacement, passing over colliders the unit touches and moves away from;
    /// the full sweep is needed only when the nearest hit is such a contact.
    /// </summary>
    private Hit3D? NearestObstacle(Frame f, FixedVector3 position, Shape3D shape, FixedVector3 displacement, int mask, QueryOptions options)
    {
        var cast = f.Physics3D.ShapeCast(position, FixedQuaternion.Identity, shape, displacement, mask, options);
        if (cast is not { } nearest || !IsLeftBehind(nearest, displacement))
        {
            return cast;
        }
        f.Physics3D.SweepAll(shape, position, displacement, _sweep, mask, options);
        foreach (var hit in _sweep)
        {
            if (!IsLeftBehind(hit, displacement))
            {
                return hit;
            }
        }
        return null;
    }

    private static bool IsLeftBehind(in Hit3D hit, FixedVector3 displacement) =>
        hit.CastFraction == Fixed.Zero && FixedVector3.Dot(displacement, hit.Normal) > Fixed.Zero;

    private static bool IsOwnSide(Frame f, EntityHandle other, Side side) =>
        !other.IsNone && f.TryGet<TeamMember>(other, out var otherMember) && otherMember.Side == side;

    private static Fixed SpeedLimit(Frame f, EntityHandle entity, in Movement movement, in TeamMember teamMember)
    {
        var config = f.SimulationConfig;
        var limit = (Fixed.One - movement.MaxSpeedReductionRatio) * movement.MaxSpeed;
        if (f.Has<UserControl>(entity) && f.TryGet<Team>(teamMember.Team, out var team) && team.UserControlBonuses.HasSpeed)
        {
            return limit * config.UserControlSpeedMultiplier;
        }
        return movement.IsCatchingUpToEnemy ? limit * config.CatchUpSpeedMultiplier : limit;
    }

    // A prototype may carry the framework's character controller; from the first tick on only Movement drives the unit.
    private static void TakeOverCharacterController(Frame f, EntityHandle entity, Movement* movement)
    {
        if (!f.TryGet<CharacterController3D>(entity, out var controller))
        {
            return;
        }
        movement->Config = new AssetRefMovementConfig(controller.Config.Id);
        if (f.FindAsset<MovementConfig>(controller.Config.Id) is { } config)
        {
            movement->MaxSpeed = config.MaxSpeed;
        }
        f.Remove<CharacterController3D>(entity);
    }
}
