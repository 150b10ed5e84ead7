using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>
/// The healing-wisp spell: cast like any generic spell, its entity is a wisp that drifts from one wounded unit of its
/// side to the next, healing and curing each, until its time runs out.
/// </summary>
public class HealingWispSpell : GenericCastSpellSpec
{
    private static readonly Fixed SearchHeight = 10;
    private static readonly Fixed SearchDepth = 10;

    /// <summary>Drives every wisp once per tick.</summary>
    public static unsafe void UpdateHealingWisps(Frame f)
    {
        var wisps = f.Filter<HealingWisp, EntityTransform, TeamMember>();
        while (wisps.NextUnsafe(out var wisp, out HealingWisp* healing, out EntityTransform* transform, out TeamMember* member))
        {
            UpdateHealingWisp(f, wisp, healing, transform, member);
        }
    }

    public static unsafe void UpdateHealingWisp(Frame f, EntityHandle wisp, HealingWisp* healing, EntityTransform* transform, TeamMember* member)
    {
        if (healing->SecondsLeftToLive < Fixed.Zero)
        {
            f.Remove<HealingWisp>(wisp);
            f.Add(wisp, new RemoveAfterTime { TimeUntilRemoval = Fixed.Zero });
            return;
        }
        if (!healing->CurrentTarget.IsNone && !NeedsHealing(f, healing->CurrentTarget))
        {
            healing->CurrentTarget = EntityHandle.None;
        }
        if (healing->CurrentTarget.IsNone)
        {
            healing->CurrentTarget = FindTarget(f, *healing, transform->Position, member->Side);
        }
        healing->SecondsLeftToLive -= f.DeltaTime;
        var target = healing->CurrentTarget;
        if (target.IsNone)
        {
            return;
        }
        if (f.TryGet<EntityTransform>(target, out var targetTransform))
        {
            var fraction = FixedMath.Clamp01(f.DeltaTime * healing->JumpLerpSpeed);
            transform->Position += (targetTransform.Position - transform->Position) * fraction;
        }
        healing->SecondsSinceLastHeal += f.DeltaTime;
        if (healing->SecondsSinceLastHeal > healing->SecondsBetweenHeals)
        {
            f.Signals.UnitHeal(target, healing->HealingRatePerSecond * healing->SecondsBetweenHeals, EntityHandle.None);
            f.Signals.UnitCure(target, EntityHandle.None);
            healing->SecondsSinceLastHeal = Fixed.Zero;
        }
    }

    /// <summary>
    /// The tagged unit of <paramref name="side"/> with the fewest hit points within reach; ties keep the earlier hit,
    /// and only the first unit considered may be unhurt. None when nobody qualifies.
    /// </summary>
    public static EntityHandle FindTarget(Frame f, in HealingWisp wisp, FixedVector3 position, Side side)
    {
        var reach = Shape3D.CreateBox(new FixedVector3(wisp.JumpRange, SearchHeight, SearchDepth));
        // Overlap hits all lie at cast distance 0, so the physics order (statics, then entity index) stands.
        var hits = f.Physics3D.OverlapShape(position, FixedQuaternion.Identity, reach);
        var candidate = EntityHandle.None;
        var candidateHealth = Fixed.Zero;
        foreach (var hit in hits)
        {
            var unit = hit.Entity;
            if (hit.IsStatic || unit.IsNone || !f.Has<Targetable>(unit) || !f.TryGet<TeamMember>(unit, out var member)
                || member.Side != side || !f.TryGet<Health>(unit, out var health) || health.Current == Fixed.Zero
                || !f.TryGet<Tag>(unit, out var tag))
            {
                continue;
            }
            if (!candidate.IsNone && health.Current == health.Max)
            {
                continue;
            }
            if (TagQueries.Contains(f, tag.TagsSpec, wisp.TagToTarget) && (candidate.IsNone || health.Current < candidateHealth))
            {
                candidate = unit;
                candidateHealth = health.Current;
            }
        }
        return candidate;
    }

    private static bool NeedsHealing(Frame f, EntityHandle target) =>
        f.Exists(target) && f.TryGet<Health>(target, out var health) && !health.IsDead && health.Current != health.Max;
}
