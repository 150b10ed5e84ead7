/*
 * Runs a small cycle for each unit: schedule an idle animation, wait while the unit stands, play
 * it, and schedule again once it stands anew. A TimeToPlayNextIdleAnimation of zero means nothing
 * is scheduled, and both playing and leaving the stand reset it to that.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

/// <summary>Plays a random idle animation now and then while a unit stands, until the match ends.</summary>
public sealed unsafe class IdleStandVariationSystem : SystemMainThreadFilter<Frame, IdleStandVariations>,
    ISignalOnComponentAdded<IdleStandVariations>
{
    public override void Update(Frame f, EntityHandle entity, IdleStandVariations* idleStandVariations)
    {
        if (f.Global->IsGameOver || !f.TryGet<SkeletonAnimator>(entity, out var animator))
        {
            return;
        }
        if (animator.Animation != AnimationType.Stand)
        {
            // Dropping the schedule makes an interrupted wait start over, so a unit that has just
            // stopped running does not go idle at once.
            NotStandingSoNullifyIdlePlaying(idleStandVariations);
            return;
        }
        if (idleStandVariations->TimeToPlayNextIdleAnimation == Fixed.Zero || !idleStandVariations->NextIdleAnimationToPlay.IsValid)
        {
            SelectIdleAnimation(f, idleStandVariations);
        }
        if (f.Global->Time > idleStandVariations->TimeToPlayNextIdleAnimation && idleStandVariations->NextIdleAnimationToPlay.IsValid)
        {
            PlayIdleAnimation(f, entity, idleStandVariations);
        }
    }

    public void OnAdded(FrameBase frame, EntityHandle entity, IdleStandVariations* component) => component->AnimationVariants.Setup(frame);

    /// <summary>Schedules the next idle animation a random wait from now and chooses it.</summary>
    public static void SelectIdleAnimation(Frame f, IdleStandVariations* variations)
    {
        // At time 20, with limits of 5 and 10 and a draw of 7, the animation plays on the first
        // standing tick after 27.
        variations->TimeToPlayNextIdleAnimation = f.Global->Time
            + f.RNG->NextFixed(variations->MinTimeBetweenIdleAnimations, variations->MaxTimeBetweenIdleAnimations);
        variations->NextIdleAnimationToPlay = variations->AnimationVariants.SelectRandom(f);
    }

    public static void PlayIdleAnimation(Frame f, EntityHandle entity, IdleStandVariations* variations)
    {
        // The type becomes Idle, so the cycle rests until AnimationSystem puts the unit back in
        // Stand at the end of this one-shot.
        f.Signals.SetAnimationExplicit(entity, AnimationType.Idle, variations->NextIdleAnimationToPlay, false, Fixed.One);
        variations->TimeToPlayNextIdleAnimation = Fixed.Zero;
    }

    public static void NotStandingSoNullifyIdlePlaying(IdleStandVariations* variations) =>
        variations->TimeToPlayNextIdleAnimation = Fixed.Zero;
}
