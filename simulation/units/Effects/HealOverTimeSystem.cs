/*
 * Raises UnitHeal whenever the heal clock has run out and removes the component after its total
 * time is spent. The amount per heal follows from the interval, so the rate per second stays the
 * same.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

/// <summary>The timed heal of the mass-heal spell: a fixed amount per interval, or a share every tick.</summary>
public sealed unsafe class HealOverTimeSystem : SystemMainThreadFilter<Frame, HealOverTime>
{
    public override void Update(Frame f, EntityHandle entity, HealOverTime* healOverTime)
    {
        if (healOverTime->SecondsLeftToHeal < Fixed.Zero)
        {
            f.Remove<HealOverTime>(entity);
            return;
        }
        if (healOverTime->SecondsUntilNextHeal <= Fixed.Zero)
        {
            var every = healOverTime->SecondsBetweenHeals;
            // At 10 per second, an interval of 0.5 heals 5 each time, while an interval of 0 heals
            // 0.5 on every 0.05 second tick.
            var amount = every <= Fixed.Zero ? healOverTime->HealPerSecond * f.DeltaTime : every * healOverTime->HealPerSecond;
            f.Signals.UnitHeal(entity, amount, EntityHandle.None);
            // Handlers of the signal may have removed the component, so the old pointer is not
            // used again.
            if (!f.TryGetPointer<HealOverTime>(entity, out healOverTime))
            {
                return;
            }
            healOverTime->SecondsUntilNextHeal = every;
        }
        healOverTime->SecondsLeftToHeal -= f.DeltaTime;
        healOverTime->SecondsUntilNextHeal -= f.DeltaTime;
    }
}
