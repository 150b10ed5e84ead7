/*
 * Gives a one-shot ranged buff to the caster's teammates that carry a configured tag. Update has
 * GeneralTrigger call HitEvent once the animation has played past triggerAfterTime, then runs the
 * base update. HitEvent gathers the matching units first and hands out the buffs afterwards.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>The archer general's volley: every other archer of its team gets one long-range shot.</summary>
public sealed unsafe class FenmarkGeneralVolley : BasicAbilitySpec
{
    /// <summary>
    /// The comparison is strict: with 0.5, a tick at exactly 0.5 still waits and the next one
    /// fires.
    /// </summary>
    public Fixed triggerAfterTime = Fixed.Half;

    public override AbilityData Update(Frame f, EntityHandle unit, AbilityCoordinator* coordinator, AbilityData ability)
    {
        GeneralTrigger.FireWhenDue(this, f, unit, ability, triggerAfterTime);
        return base.Update(f, unit, coordinator, ability);
    }

    public override bool IsHitEvent(AnimationEvent animationEvent) => false;

    public AssetRefTagSpec tagToApplyVolleyTo;

    public override void HitEvent(Frame f, EntityHandle unit, AbilityData ability)
    {
        if (!f.TryGet<TeamMember>(unit, out var caster))
        {
            return;
        }
        var archers = new List<EntityHandle>();
        var filter = f.Filter<TeamMember, Tag, Movement, SkeletonAnimator>();
        while (filter.Next(out var entity, out TeamMember member, out Tag tag, out Movement _, out SkeletonAnimator _))
        {
            // Skipping units that already hold the buff leaves their remaining shots and time as
            // they are.
            if (entity != unit && member.Team == caster.Team && !f.Has<RangedAttackBuff>(entity) && GeneralTags.Has(f, tag, tagToApplyVolleyTo))
            {
                archers.Add(entity);
            }
        }
        // Added after the walk so the filter never sees the components it is adding.
        foreach (var archer in archers)
        {
            f.Set(archer, new RangedAttackBuff { ShotsLeft = 1, AttackRange = 120, ShotPower = 30, TimeLeftSeconds = 5 });
        }
    }
}
