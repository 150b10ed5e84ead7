using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>
/// What the leap and the shield bash share: their asset data, a jump animation, a run window timed in frames since
/// the cast, and one strike at the animation's hit event on the first enemy in a box in front, which is pushed and
/// stunned.
/// </summary>
public abstract unsafe class LeapStrike : AbilitySpec
{
    private static readonly Fixed StunSeconds = 2;
    private static readonly FixedVector3 BoxHalfExtents = new(Fixed.FromRaw(49152), 1, Fixed.FromRaw(98304)); // (0.75, 1, 1.5)
    private static readonly Fixed BoxForward = Fixed.FromRaw(49152); // 0.75

    public Fixed SecondsWindingUp;

    public Fixed SecondsToLeapFor;

    public Fixed AbilityLength;

    public int PushPower;

    public AssetRefAnimationSpec[] JumpAnimations = [];

    // The leaping distance the leap's AI waits for; the bash carries the same data without an AI to read it.
    public Fixed UpperXRangeToInitiateJump = 3;

    public Fixed LowerXRangeToInitiateJump = 2;

    public Fixed ZRangeToInitiateJump = Fixed.Half;

    /// <summary>What the strike deals.</summary>
    protected abstract Fixed StrikeDamage { get; }

    /// <summary>Whether the run window slides the unit against its facing rather than along it.</summary>
    protected abstract bool RunsBackwards { get; }

    public override void Loaded(IAssetResolver resolver) => AbilityAnimations.Require(this, JumpAnimations, nameof(JumpAnimations));

    public override AbilityData Cast(Frame f, EntityHandle unit, AbilityCoordinator* coordinator, AbilityData ability)
    {
        if (!CanCast(f, unit, coordinator, ability))
        {
            return ability;
        }
        ability = StartCast(f, unit, ability);
        f.Signals.SetAnimationExplicit(unit, AnimationType.Ability, JumpAnimations[0], false, Fixed.One);
        return ability;
    }

    /// <summary>
    /// One tick: the strike at the hit event, the run window (along the facing, or against it when
    /// <see cref="RunsBackwards"/>), and the end after <see cref="AbilityLength"/> seconds.
    /// </summary>
    public override AbilityData Update(Frame f, EntityHandle unit, AbilityCoordinator* coordinator, AbilityData ability)
    {
        if (!f.Has<Movement>(unit) || !f.TryGetPointer<SkeletonAnimator>(unit, out var animator))
        {
            return ability;
        }
        if (!animator->hasTriggeredEvent && f.FindAsset(animator->CurrentlyPlayingAnimation) is { } animation)
        {
            foreach (var animationEvent in animation.Events)
            {
                if (animationEvent.Time < animator->timeHasBeenPlaying && animationEvent.EventName is "hit" or "Hit")
                {
                    DamageTarget(f, unit, StrikeDamage, PushPower);
                    if (!f.TryGetPointer(unit, out animator))
                    {
                        return ability;
                    }
                    animator->hasTriggeredEvent = true;
                }
            }
        }
        if (!f.TryGetPointer<Movement>(unit, out var movement))
        {
            return ability;
        }
        var d = FramesSinceCast(f, ability);
        if (d < FramesOf(f, SecondsWindingUp) || d >= FramesOf(f, SecondsToLeapFor))
        {
            movement->MoveVector = FixedVector2.Zero;
        }
        else
        {
            var alongFacing = movement->DirectionFacing == Direction.Right ? 1 : -1;
            movement->MoveVector = new FixedVector2(RunsBackwards ? -alongFacing : alongFacing, 0);
        }
        if (d > FramesOf(f, AbilityLength))
        {
            ability = FinishCast(f, unit, coordinator, ability);
        }
        return ability;
    }

    /// <summary>The nearest enemy target in the box in front of the unit, or none.</summary>
    public static EntityHandle FindTargetToHit(Frame f, EntityHandle unit)
    {
        if (!f.TryGet<TeamMember>(unit, out var member) || !f.TryGet<Movement>(unit, out var movement)
            || !f.TryGet<EntityTransform>(unit, out var transform))
        {
            return EntityHandle.None;
        }
        var sign = movement.DirectionFacing == Direction.Right ? 1 : -1;
        var box = Shape3D.CreateBox(BoxHalfExtents, new FixedVector3(BoxForward * sign, 0, 0));
        var hits = f.Physics3D.OverlapShape(transform.Position, FixedQuaternion.Identity, box).SortByDistance(transform.Position);
        foreach (var hit in hits)
        {
            if (!hit.Entity.IsNone && f.Has<Targetable>(hit.Entity)
                && f.TryGet<TeamMember>(hit.Entity, out var other) && other.Side != member.Side)
            {
                return hit.Entity;
            }
        }
        return EntityHandle.None;
    }

    /// <summary>Strikes the target in front, if any, and stuns it whatever the damage step decided (a parry included).</summary>
    public static void DamageTarget(Frame f, EntityHandle unit, Fixed damage, Fixed pushPower)
    {
        var target = FindTargetToHit(f, unit);
        if (target.IsNone || !f.TryGetPointer<EntityTransform>(target, out var targetTransform)
            || !f.TryGet<EntityTransform>(unit, out var transform))
        {
            return;
        }
        var direction = targetTransform->Position.X >= transform.Position.X ? Direction.Right : Direction.Left;
        var hit = new DamageParameters
        {
            Direction = direction,
            IsCrit = f.TryGet<Movement>(target, out var targetMovement) && targetMovement.DirectionFacing == direction,
            IsUserControlled = f.Has<UserControl>(unit),
            SourceEntity = unit,
            PushPower = pushPower,
            Damage = damage,
        };
        Damage.ApplyDamage(f, target, targetTransform, ref hit);
        f.Signals.Stun(target, StunSeconds, direction);
    }
}
