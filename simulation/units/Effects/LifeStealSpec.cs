/*
 * Turns a share of the hit's damage into heal and cure signals for the entity that dealt it;
 * buildings, sourceless hits and targets that forbid life steal give nothing.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>Heals and cures the attacker by a share of the damage its hit dealt.</summary>
public sealed class LifeStealSpec : EffectSpec
{
    public Fixed LifeStealRatio;

    public override void Apply(Frame f, EntityHandle target, DamageParameters hit)
    {
        if (f.Has<Building>(target) || hit.SourceEntity.IsNone)
        {
            return;
        }
        if (f.TryGet<Health>(target, out var health) && health.DoesNotAllowLifeSteal)
        {
            return;
        }
        // Rounded up, so 25 damage at a ratio of 0.1 heals 3.
        f.Signals.UnitHeal(hit.SourceEntity, (hit.Damage * LifeStealRatio).CeilToInt, EntityHandle.None);
        f.Signals.UnitCure(hit.SourceEntity, EntityHandle.None);
    }

    public override string ToString() => $"{CardText.Percent(LifeStealRatio)}%";
}
