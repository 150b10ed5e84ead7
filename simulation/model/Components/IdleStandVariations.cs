using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>Random idle animations played while standing.</summary>
[Component]
public partial struct IdleStandVariations
{
    /// <summary>The idle animation chosen next.</summary>
    public AssetRefAnimationSpec NextIdleAnimationToPlay;

    /// <summary>Longest gap in seconds.</summary>
    public Fixed MaxTimeBetweenIdleAnimations;

    /// <summary>Shortest gap in seconds.</summary>
    public Fixed MinTimeBetweenIdleAnimations;

    /// <summary>Game time of the next idle animation.</summary>
    public Fixed TimeToPlayNextIdleAnimation;

    /// <summary>The weighted choices.</summary>
    public AnimationVariants AnimationVariants;
}
