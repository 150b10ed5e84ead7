/*
 * Advances a wounded unit's heal clock and raises UnitHeal when it has passed the interval in the
 * unit's PassiveHealSpec, then restarts it.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

/// <summary>Regeneration of wounded units; its clock stands still while the unit is at full health.</summary>
public sealed unsafe class PassiveHealSystem : SystemMainThreadFilter<Frame, Health, PassiveHeal>
{
    public override void Update(Frame f, EntityHandle entity, Health* health, PassiveHeal* passiveHeal)
    {
        if (health->Current >= health->Max)
        {
            return;
        }
        var spec = f.FindAsset<PassiveHealSpec>(passiveHeal->PassiveHealSpecRef.Id);
        // The clock must exceed the interval, not just reach it. Without a spec nothing heals, yet
        // the clock runs on.
        if (spec is not null && spec.SecondsBetweenHeals < passiveHeal->SecondsLastHeal)
        {
            // Capped at the missing health, then rounded down: 3.5 missing with a heal of 10 gives
            // 3.
            var amount = FixedMath.Floor(FixedMath.Min(health->Max - health->Current, spec.HealAmount));
            f.Signals.UnitHeal(entity, amount, EntityHandle.None);
            if (!f.TryGetPointer<PassiveHeal>(entity, out passiveHeal))
            {
                return;
            }
            passiveHeal->SecondsLastHeal = Fixed.Zero;
        }
        passiveHeal->SecondsLastHeal += f.DeltaTime;
    }
}
