using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>The simulated animation state of a unit; the client's skeletal animation follows it.</summary>
// Seed and place of the name it was first recorded under, so stored matches keep their checksums.
[Component(Seed = -676393079, OrderAfter = nameof(SpellCaster))]
public partial struct SkeletonAnimator
{
    /// <summary>The kind of animation playing.</summary>
    public AnimationType Animation;

    /// <summary>The current play's hit event has fired.</summary>
    public StateBool hasTriggeredEvent;

    /// <summary>The animation loops.</summary>
    public StateBool isLooping;

    /// <summary>The animation asset playing.</summary>
    public AssetRefAnimationSpec CurrentlyPlayingAnimation;

    /// <summary>Seconds after which the animation may be cancelled.</summary>
    public Fixed animationCancelLength;

    /// <summary>Length of the animation in seconds.</summary>
    public Fixed animationLength;

    /// <summary>Play speed factor.</summary>
    public Fixed speed;

    /// <summary>Extra speed factor from buffs and slows.</summary>
    public Fixed speedModifierDueToInGameEffects;

    /// <summary>Seconds played so far.</summary>
    public Fixed timeHasBeenPlaying;

    /// <summary>The unit's animation sets.</summary>
    public Animations Animations;
}
