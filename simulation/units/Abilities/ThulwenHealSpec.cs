using Vallorin.Deterministic;
using Vallorin.Simulation.Systems;

namespace Vallorin.Simulation;

/// <summary>
/// The healer's heal: cast while some ally in reach is hurt; at the hit event it heals and cures whoever in reach
/// has the fewest hit points left at that moment.
/// </summary>
public sealed unsafe class ThulwenHealSpec : BasicAbilitySpec
{
    /// <summary>The value of an unhurt unit: no hurt unit is ever worth this much.</summary>
    private static readonly Fixed Unhurt = Fixed.FromRaw(0x7fffffff); // ~32768 (just under)

    public int HealAmount;

    public Fixed Range;

    public ThulwenHealSpec()
    {
        IsAppropriateTargetDelegate = IsAppropriateTarget;
        DetermineTargetValueDelegate = DetermineTargetValue;
    }

    public TargetRule IsAppropriateTargetDelegate { get; }

    public TargetValue DetermineTargetValueDelegate { get; }

    public override void AiUpdate(Frame f, EntityHandle unit, AbilityCoordinator* coordinator, AbilityData ability, int index)
    {
        if (ReturningToDefensivePosition(f, unit) || ability.IsActivated)
        {
            return;
        }
        if (!FindBestHealTarget(f, unit).IsNone)
        {
            f.Signals.UnitCastAbility(unit, index);
        }
    }

    public override bool IsHitEvent(AnimationEvent animationEvent) => animationEvent.EventName == "hit";

    public override void HitEvent(Frame f, EntityHandle unit, AbilityData ability)
    {
        var target = FindBestHealTarget(f, unit);
        if (target.IsNone)
        {
            return;
        }
        f.Signals.UnitHeal(target, HealAmount, unit);
        f.Signals.UnitCure(target, unit);
    }

    /// <summary>The hurt ally in reach with the fewest hit points left (the healer included), or none.</summary>
    public EntityHandle FindBestHealTarget(Frame f, EntityHandle unit)
    {
        if (!f.TryGet<EntityTransform>(unit, out var transform) || !f.TryGet<TeamMember>(unit, out var member))
        {
            return EntityHandle.None;
        }
        var targeter = f.TryGet<AiTargeter>(unit, out var own) ? own : default;
        var best = FindTargetAiSystem.FindBestTarget(f, unit, transform, targeter, member, default,
            IsAppropriateTargetDelegate, DetermineTargetValueDelegate);
        // The search takes its first candidate whatever its value; an unhurt one is no patient.
        return !best.IsNone && f.TryGet<EntityTransform>(best, out var bestTransform)
               && DetermineTargetValue(f, unit, transform, bestTransform, best) < Unhurt
            ? best
            : EntityHandle.None;
    }

    public bool IsAppropriateTarget(Frame f, EntityHandle unit, EntityHandle target, in TeamMember unitMember, in TeamMember targetMember,
        in AiTargeter targeter)
    {
        if (unitMember.Side != targetMember.Side || f.Has<Building>(target)
            || !f.TryGet<EntityTransform>(unit, out var own) || !f.TryGet<EntityTransform>(target, out var other))
        {
            return false;
        }
        return FixedVector3.Distance(own.Position, other.Position) <= Range;
    }

    public static Fixed DetermineTargetValue(Frame f, EntityHandle unit, in EntityTransform unitTransform, in EntityTransform targetTransform,
        EntityHandle target) =>
        f.TryGet<Health>(target, out var health) && health.Current != health.Max ? health.Current : Unhurt;
}
