using Vallorin.Deterministic;
using Vallorin.Simulation.Systems;

namespace Vallorin.Simulation;

/// <summary>
/// A battle mage's spell: the mage turns to the nearest enemy in reach and casts at a point a fixed distance ahead
/// of itself; the spell acts at the animation's first "Hit" or "Sound" event, which each kind of spell gives.
/// </summary>
public abstract unsafe class EzrovantGenericSpellSpec : BasicAbilitySpec
{
    /// <summary>Share of <see cref="DamageRadius"/> an enemy may stand beyond <see cref="Range"/> and still draw a cast.</summary>
    private static readonly Fixed ReachOfRadius = Fixed.FromRaw(49152); // 0.75

    /// <summary>Distance of the damage point in front of the caster, and the AI's reach.</summary>
    public Fixed Range;

    /// <summary>Radius (or half width) of the area hit.</summary>
    public Fixed DamageRadius;

    public AssetRefEffectSpec[] effectsSpecs = [];

    /// <summary>Raised at the hit event.</summary>
    public AssetRefSFXSpec AssetRefBeginCastSFXSpec;

    protected EzrovantGenericSpellSpec()
    {
        IsAppropriateTargetDelegate = IsAppropriateTarget;
        DetermineTargetValueDelegate = DetermineTargetValue;
    }

    public TargetRule IsAppropriateTargetDelegate { get; }

    public TargetValue DetermineTargetValueDelegate { get; }

    public override void AiUpdate(Frame f, EntityHandle unit, AbilityCoordinator* coordinator, AbilityData ability, int index)
    {
        // The cooldown is asked before the search: both only read, and the search walks every targetable entity.
        if (ReturningToDefensivePosition(f, unit) || ability.IsActivated || !CanCast(f, unit, coordinator, ability))
        {
            return;
        }
        var target = FindBestTarget(f, unit);
        if (target.IsNone)
        {
            return;
        }
        var unitX = f.Get<EntityTransform>(unit).Position.X;
        var targetX = f.Get<EntityTransform>(target).Position.X;
        f.Signals.UnitFaceDirection(unit, targetX - unitX > Fixed.Zero ? Direction.Right : Direction.Left);
        f.Signals.UnitCastAbility(unit, index);
    }

    public override bool IsHitEvent(AnimationEvent animationEvent) => animationEvent.EventName is "Hit" or "Sound";

    /// <summary>The point <see cref="Range"/> ahead of the unit along the battlefield, on the side it faces.</summary>
    public FixedVector3 DamagePosition(in EntityTransform transform, in Movement movement)
    {
        var ahead = movement.DirectionFacing == Direction.Right ? Range : -Range;
        return transform.Position + new FixedVector3(ahead, Fixed.Zero, Fixed.Zero);
    }

    /// <summary>Where the spell lands now; false when the unit no longer has a transform and a movement to aim with.</summary>
    public bool TryGetDamagePosition(Frame f, EntityHandle unit, out FixedVector3 damagePosition)
    {
        if (!f.TryGet<EntityTransform>(unit, out var transform) || !f.TryGet<Movement>(unit, out var movement))
        {
            damagePosition = default;
            return false;
        }
        damagePosition = DamagePosition(transform, movement);
        return true;
    }

    /// <summary>Starts a cast unless one is running; true when the cooldown let it start.</summary>
    protected bool TryStartCast(Frame f, EntityHandle unit, AbilityCoordinator* coordinator, ref AbilityData ability)
    {
        if (ability.IsActivated)
        {
            return false;
        }
        ability = base.Cast(f, unit, coordinator, ability);
        return ability.IsActivated;
    }

    /// <summary>The common start of a hit event: the damage point, and the spell's sound raised at the caster.</summary>
    protected bool BeginHit(Frame f, EntityHandle unit, out FixedVector3 damagePosition)
    {
        if (!TryGetDamagePosition(f, unit, out damagePosition))
        {
            return false;
        }
        f.Events.PlaySound(AssetRefBeginCastSFXSpec, f.Get<EntityTransform>(unit).Position);
        return true;
    }

    /// <summary>The nearest enemy in reach, the first met in entity order on a tie; none without one.</summary>
    public EntityHandle FindBestTarget(Frame f, EntityHandle unit)
    {
        if (!f.TryGet<EntityTransform>(unit, out var transform) || !f.TryGet<TeamMember>(unit, out var member))
        {
            return EntityHandle.None;
        }
        var targeter = f.TryGet<AiTargeter>(unit, out var own) ? own : default;
        return FindTargetAiSystem.FindBestTarget(f, unit, transform, targeter, member, default,
            IsAppropriateTargetDelegate, DetermineTargetValueDelegate);
    }

    public bool IsAppropriateTarget(Frame f, EntityHandle unit, EntityHandle target, in TeamMember unitMember, in TeamMember targetMember,
        in AiTargeter targeter)
    {
        if (unitMember.Side == targetMember.Side
            || !f.TryGet<EntityTransform>(unit, out var own) || !f.TryGet<EntityTransform>(target, out var other))
        {
            return false;
        }
        return FixedVector3.Distance(own.Position, other.Position) <= Range + ReachOfRadius * DamageRadius;
    }

    public static Fixed DetermineTargetValue(Frame f, EntityHandle unit, in EntityTransform unitTransform, in EntityTransform targetTransform,
        EntityHandle target) =>
        FixedVector3.Distance(unitTransform.Position, targetTransform.Position);
}
