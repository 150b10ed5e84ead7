/*
 * Starts or renews Burn through DamageOverTime.Inflict, then deals a separate impact hit through
 * Damage.ApplyDamage. Buildings and targets without a transform get neither.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>Sets a unit burning and deals its impact damage at once.</summary>
public sealed class BurnEffectSpec : EffectSpec
{
    public int BurnDamageForDamageOverTime;

    public int BurnOnImpactDamage;

    public override unsafe void Apply(Frame f, EntityHandle target, DamageParameters hit)
    {
        if (f.Has<Building>(target) || !f.TryGetPointer<EntityTransform>(target, out var transform))
        {
            return;
        }
        DamageOverTime.Inflict<Burn>(f, target, BurnDamageForDamageOverTime, StatusVfx.Of(f)?.Burned ?? default);

        // Only direction and source come from the carrying hit. A hit of 30 with an impact damage
        // of 5 adds 5 here, typed as burn damage.
        var impact = new DamageParameters
        {
            Direction = hit.Direction,
            SourceEntity = hit.SourceEntity,
            Damage = BurnOnImpactDamage,
            DamageTypeSpecRef = f.SimulationConfig.burnDamageTypeSpecRef,
            DoesNotTriggerHitAnimation = true,
        };
        Damage.ApplyDamage(f, target, transform, ref impact);
    }

    public override string ToString() => $"{BurnOnImpactDamage} +{BurnDamageForDamageOverTime}";
}
