using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>
/// The generals' rallying abilities fire once, a fixed time into their animation, instead of on an animation event
/// (their animations' events never count as hits); a cancel before that time stops the effect.
/// </summary>
internal static unsafe class GeneralTrigger
{
    /// <summary>Fires <paramref name="ability"/>'s hit once its animation has played past <paramref name="triggerAfterTime"/>.</summary>
    public static void FireWhenDue(BasicAbilitySpec spec, Frame f, EntityHandle unit, AbilityData ability, Fixed triggerAfterTime)
    {
        if (f.TryGetPointer<SkeletonAnimator>(unit, out var animator) && !animator->hasTriggeredEvent
            && triggerAfterTime < animator->timeHasBeenPlaying)
        {
            spec.HitEvent(f, unit, ability);
            if (f.TryGetPointer(unit, out animator))
            {
                animator->hasTriggeredEvent = true;
            }
        }
    }
}
