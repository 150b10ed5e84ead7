/*
 * Holds a timed slow on a unit as a Slow component. AddSlowToTarget stores it, Update copies its
 * ratio into movement and animation while counting down, and OnRemoved puts both back to normal.
 * Ending a slow therefore takes just the component's removal, whether by the timer, by
 * OnUnitRemoved or by HealthSystem at death.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

/// <summary>Slows cut top speed and animation speed; the newest slow replaces the old one outright.</summary>
public sealed unsafe class SlowSystem : SystemMainThreadFilter<Frame, Slow, Movement, SkeletonAnimator>,
    ISignalOnComponentRemoved<Slow>,
    ISignalOnUnitRemoved
{
    /// <summary>The one way to slow a unit: replaces any slow it had, scaled by its resistance.</summary>
    public static void AddSlowToTarget(Frame f, EntityHandle target, Fixed seconds, Fixed ratio)
    {
        if (!f.Has<Slow>(target))
        {
            f.Events.SpawnVFXEntity(StatusVfx.Of(f)?.Slowed ?? default, target);
        }
        if (f.TryGet<SlowResist>(target, out var resist))
        {
            // A ratio of 0.4 with a ResistFraction of 0.5 is stored as 0.2, so the animation runs
            // at 0.8; the duration is not scaled.
            ratio *= resist.ResistFraction;
        }
        f.Set(target, new Slow { MaxSpeedReductionRatio = ratio, SecondsLeft = seconds });
    }

    public override void Update(Frame f, EntityHandle entity, Slow* slow, Movement* movement, SkeletonAnimator* skeletonAnimator)
    {
        movement->MaxSpeedReductionRatio = slow->MaxSpeedReductionRatio;
        skeletonAnimator->speedModifierDueToInGameEffects = Fixed.One - slow->MaxSpeedReductionRatio;
        // Removal comes after the two writes above, so the normal speeds set by OnRemoved are what
        // remains.
        if (slow->SecondsLeft <= Fixed.Zero)
        {
            f.Remove<Slow>(entity);
        }
        else
        {
            slow->SecondsLeft -= f.DeltaTime;
        }
    }

    public void OnRemoved(FrameBase frame, EntityHandle entity, Slow* component)
    {
        if (frame.TryGetPointer<SkeletonAnimator>(entity, out var animator) && frame.TryGetPointer<Movement>(entity, out var movement))
        {
            movement->MaxSpeedReductionRatio = Fixed.Zero;
            animator->speedModifierDueToInGameEffects = Fixed.One;
        }
    }

    public void OnUnitRemoved(Frame f, EntityHandle entityRef, AssetRefSlottableSpec unitSpec) => f.Remove<Slow>(entityRef);
}
