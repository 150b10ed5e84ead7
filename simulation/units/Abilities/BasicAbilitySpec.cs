/*
 * Runs an ability along its first animation. Cast checks the cooldown, starts the record and plays
 * the animation; Update then fires the hit, holds the unit in place and finishes once enough of
 * the animation has passed. Progress is counted in FramesHasBeenActive, which grows with playback
 * speed. Derived kinds plug in through HitEvent, IsHitEvent and SetAnimation.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>An ability timed by one animation: it acts at the animation's hit event and ends after a share of it.</summary>
public unsafe class BasicAbilitySpec : AbilitySpec
{
    /// <summary>The first entry is the ability's animation.</summary>
    public AssetRefAnimationSpec[] Animations = [];

    /// <summary>
    /// Share of the duration after which the cast ends. At 60 ticks a second a one-second animation
    /// gives a limit of about 57.002, so at normal speed it ends when the counter reads 58.
    /// </summary>
    public Fixed FractionOfAnimationToPlay = Fixed.FromRaw(62261); // ~0.95003

    public bool animationLoops;

    public Fixed AnimationSpeedMultiplier = Fixed.One;

    /// <summary>
    /// Guarantees at least one entry at load, which the uses of Animations[0] rely on.
    /// </summary>
    public override void Loaded(IAssetResolver resolver) => AbilityAnimations.Require(this, Animations, nameof(Animations));

    public override AbilityData Cast(Frame f, EntityHandle unit, AbilityCoordinator* coordinator, AbilityData ability)
    {
        if (!CanCast(f, unit, coordinator, ability))
        {
            return ability;
        }
        // Comes before SetAnimation because it resets SpeedMultiplier to one, and the playback
        // speed is computed from that.
        ability = base.Cast(f, unit, coordinator, ability);
        SetAnimation(f, unit, ability);
        return ability;
    }

    public override AbilityData Update(Frame f, EntityHandle unit, AbilityCoordinator* coordinator, AbilityData ability)
    {
        if (!f.TryGetPointer<Movement>(unit, out var movement) || !f.TryGetPointer<SkeletonAnimator>(unit, out var animator)
            || f.FindAsset(Animations[0]) is not { } animation)
        {
            return ability;
        }
        // While this flag is set the events are not scanned, so a hit is not repeated on later
        // ticks.
        if (!animator->hasTriggeredEvent)
        {
            foreach (var animationEvent in animation.Events)
            {
                if (animationEvent.Time < animator->timeHasBeenPlaying && IsHitEvent(animationEvent))
                {
                    // The record is passed by value, so a handler's changes to it do not come back
                    // here.
                    HitEvent(f, unit, ability);
                    // The hit may have changed or removed the unit's components.
                    if (!f.TryGetPointer(unit, out animator))
                    {
                        return ability;
                    }
                    animator->hasTriggeredEvent = true;
                }
            }
        }
        if (ability.FramesHasBeenActive > f.SessionConfig.UpdateFPS * (FractionOfAnimationToPlay * animation.Duration))
        {
            ability = FinishCast(f, unit, coordinator, ability);
        }
        if (!f.TryGetPointer(unit, out movement))
        {
            return ability;
        }
        // Pins the facing and stops movement on every tick of the cast, the finishing one
        // included.
        movement->DirectionFacing = ability.DirectionFacingAtStartOfCast;
        movement->MoveVector = FixedVector2.Zero;

        // A zero multiplier counts as one; otherwise the counter would stand still and the cast
        // would not end.
        var speed = ability.SpeedMultiplier == Fixed.Zero ? Fixed.One : ability.SpeedMultiplier;
        if (f.TryGet<SkeletonAnimator>(unit, out var current))
        {
            speed *= current.speedModifierDueToInGameEffects;
        }
        // Adds speed instead of one tick, so the cast ends in step with the playback: at double
        // speed a limit of 57 is passed at 58, after 29 ticks.
        ability.FramesHasBeenActive += speed * AnimationSpeedMultiplier;
        return ability;
    }

    public virtual void SetAnimation(Frame f, EntityHandle unit, AbilityData ability) =>
        f.Signals.SetAnimationExplicit(unit, AnimationType.Ability, Animations[0], animationLoops, ability.SpeedMultiplier * AnimationSpeedMultiplier);

    public virtual bool IsHitEvent(AnimationEvent animationEvent) => animationEvent.EventName is "hit" or "Hit";

    public virtual void HitEvent(Frame f, EntityHandle unit, AbilityData ability)
    {
    }

    /// <summary>Whether the unit is on its way back to its defensive spot before it may attack.</summary>
    public static bool ReturningToDefensivePosition(Frame f, EntityHandle unit) =>
        f.TryGet<FormationMember>(unit, out var member) && member.ShouldReturnToDefensivePositionBeforeAttacking;
}
