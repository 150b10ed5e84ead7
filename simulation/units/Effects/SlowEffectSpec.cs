/*
 * Passes its duration and ratio to SlowSystem.AddSlowToTarget for targets that exist and are not
 * buildings.
 */
using Vallorin.Deterministic;
using Vallorin.Simulation.Systems;

namespace Vallorin.Simulation;

/// <summary>Slows a unit's top speed and animations for a while.</summary>
public sealed class SlowEffectSpec : EffectSpec
{
    public Fixed MaxSpeedReductionRatio = Fixed.FromRaw(6553); // ~0.099991

    public int SecondsToSlowFor = 1;

    public override void Apply(Frame f, EntityHandle target, DamageParameters hit)
    {
        if (f.Has<Building>(target) || !f.Exists(target))
        {
            return;
        }
        SlowSystem.AddSlowToTarget(f, target, SecondsToSlowFor, MaxSpeedReductionRatio);
    }

    /// <summary>
    /// The default ratio gives 9.9991 before rounding, so the card reads "-10%".
    /// </summary>
    public override string ToString() => $"-{CardText.Percent(MaxSpeedReductionRatio)}%";
}
