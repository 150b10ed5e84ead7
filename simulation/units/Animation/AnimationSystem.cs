/*
 * Keeps one SkeletonAnimator per unit up to date, with Update moving its clock and the signal
 * handlers replacing what it plays. SetAnimation starts an animation by type and leaves the asset
 * to SetAnimationFromDesiredType, while SetAnimationExplicit plays the asset it is given.
 * SetDeathAnimation chooses between those two routes. Finished one-shots return to standing
 * through the same SetAnimation signal, which the systems for arrivals and idle variations rely on
 * to see a unit stand again.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

/// <summary>
/// The simulated animation state of units: advances play time, ends one-shot animations in standing (a corpse keeps
/// its death), and answers the three animation signals through which every other system starts an animation.
/// </summary>
public sealed unsafe class AnimationSystem : SystemMainThread<Frame>,
    ISignalOnComponentAdded<SkeletonAnimator>,
    ISignalSetDeathAnimation,
    ISignalSetAnimation,
    ISignalSetAnimationExplicit
{
    /// <summary>Length assumed until an animation asset says otherwise.</summary>
    public static readonly Fixed FallbackLength = Fixed.FromRaw(98304); // 1.5 s

    public override void Update(Frame f)
    {
        var filter = f.Filter<SkeletonAnimator>();
        while (filter.NextUnsafe(out var entity, out var animator))
        {
            // The clock advances by both speeds multiplied together: at speed 2 and a modifier of
            // 0.5, one second of simulation counts as one second played. At a modifier of zero the
            // clock stops, and a one-shot does not end.
            animator->timeHasBeenPlaying += animator->speedModifierDueToInGameEffects * (f.DeltaTime * animator->speed);
            if (animator->timeHasBeenPlaying > animator->animationLength && !animator->isLooping && animator->Animation != AnimationType.Death)
            {
                f.Signals.SetAnimation(entity, AnimationType.Stand, true);
            }
        }
    }

    /// <summary>
    /// The modifier must start at one for the clock to run. Starting an animation does not reset
    /// it, so an effect on it carries over from one animation to the next.
    /// </summary>
    public void OnAdded(FrameBase frame, EntityHandle entity, SkeletonAnimator* component) =>
        component->speedModifierDueToInGameEffects = Fixed.One;

    public void SetAnimation(Frame f, EntityHandle e, AnimationType animationType, StateBool isLooping)
    {
        // A request for the type already playing is ignored, so callers may repeat it every tick
        // without restarting the animation. It also means an attack is not restarted while the
        // type is still Attack.
        if (!f.TryGet<SkeletonAnimator>(e, out var animator) || animator.Animation == animationType)
        {
            return;
        }
        animator.speed = Fixed.One;
        animator.Animation = animationType;
        animator.timeHasBeenPlaying = Fixed.Zero;
        animator.isLooping = isLooping;
        if (animator.speedModifierDueToInGameEffects == Fixed.Zero)
        {
            Log.Info("Started animation with 0 speed");
        }
        // Set before the asset is looked up, so the fallback length remains when no spec is found
        // and is overwritten otherwise.
        animator.animationLength = FallbackLength;
        animator.hasTriggeredEvent = false;
        animator = SetAnimationFromDesiredType(f, animator, animationType);
        if (animationType is AnimationType.Attack or AnimationType.Ability)
        {
            // Blocks the next attack for the length of this one: 1.5 seconds at 60 ticks per
            // second gives the current frame plus 90. It must follow the lookup, which sets the
            // real length.
            f.Signals.SetNextFrameCanAttack(e, f.Number + FramesOf(f, animator.animationLength));
        }
        // All changes above were made to a copy and take effect here. Handlers of the signal just
        // sent still see the old animator, and anything they write to it is overwritten.
        f.Set(e, animator);
    }

    /// <summary>
    /// Unlike SetAnimation, this restarts even when the type is already playing, and it sends no
    /// SetNextFrameCanAttack. It writes through the pointer, so each change is visible at once.
    /// </summary>
    public void SetAnimationExplicit(Frame f, EntityHandle e, AnimationType animationType, AssetRefAnimationSpec AnimationToPlay, StateBool isLooping, Fixed speed)
    {
        if (!f.TryGetPointer<SkeletonAnimator>(e, out var animator))
        {
            return;
        }
        animator->Animation = animationType;
        animator->hasTriggeredEvent = false;
        animator->isLooping = isLooping;
        animator->CurrentlyPlayingAnimation = AnimationToPlay;
        animator->speed = speed;
        animator->timeHasBeenPlaying = Fixed.Zero;
        if (!AnimationToPlay.IsValid)
        {
            animator->animationLength = FallbackLength;
            return;
        }
        if (f.FindAsset<AnimationSpec>(AnimationToPlay.Id) is { } spec)
        {
            animator->animationLength = spec.Duration;
            animator->animationCancelLength = spec.Duration;
        }
    }

    public void SetDeathAnimation(Frame f, EntityHandle e, StateBool wasHeadshot)
    {
        if (!f.TryGet<SkeletonAnimator>(e, out var animator))
        {
            return;
        }
        // An unresolved or empty headshot list falls through to the ordinary death animation. The
        // count must be tested before drawing an index from it.
        if (wasHeadshot && f.Heap.TryResolve(animator.Animations.DeathHeadShotAnimations, out var headshots) && headshots.Count > 0)
        {
            var chosen = headshots[f.RNG->Next(0, headshots.Count)];
            f.Signals.SetAnimationExplicit(e, AnimationType.Death, chosen, false, Fixed.One);
            return;
        }
        f.Signals.SetAnimation(e, AnimationType.Death, false);
    }

    /// <summary>Picks the asset of <paramref name="type"/> from the unit's animation sets and takes its length.</summary>
    public static SkeletonAnimator SetAnimationFromDesiredType(Frame f, SkeletonAnimator animator, AnimationType type)
    {
        // Works on a copy, so the caller has to store the returned value. Types without a set
        // here, such as Ability, keep the current asset and take their length from it.
        var sets = animator.Animations;
        animator.CurrentlyPlayingAnimation = type switch
        {
            AnimationType.Stand => sets.StandAnimation,
            AnimationType.Run => sets.RunAnimation,
            AnimationType.Falling => sets.FallingAnimation,
            AnimationType.Attack => PickRandom(f, sets.AttackAnimations, animator.CurrentlyPlayingAnimation),
            AnimationType.Stun => PickRandom(f, sets.StunAnimations, animator.CurrentlyPlayingAnimation),
            AnimationType.Death => PickRandom(f, sets.DeathAnimations, animator.CurrentlyPlayingAnimation),
            _ => animator.CurrentlyPlayingAnimation,
        };
        if (f.FindAsset<AnimationSpec>(animator.CurrentlyPlayingAnimation.Id) is { } spec)
        {
            animator.animationCancelLength = spec.Duration;
            animator.animationLength = spec.Duration;
        }
        animator.speed = Fixed.One;
        return animator;
    }

    /// <summary>The whole number of ticks in <paramref name="seconds"/> at the session's tick rate.</summary>
    public static int FramesOf(Frame f, Fixed seconds) => (seconds * f.SessionConfig.UpdateFPS).AsInt;

    /// <summary>
    /// Keeps the current asset when the list is missing or empty. The upper bound of the draw is
    /// exclusive, so a list of three yields index 0, 1 or 2.
    /// </summary>
    private static AssetRefAnimationSpec PickRandom(Frame f, HeapList<AssetRefAnimationSpec> list, AssetRefAnimationSpec current) =>
        f.Heap.TryResolve(list, out var animations) && animations.Count > 0
            ? animations[f.RNG->Next(0, animations.Count)]
            : current;
}
