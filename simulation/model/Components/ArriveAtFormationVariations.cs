using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>Random animation when a unit arrives at its formation place.</summary>
[Component]
public partial struct ArriveAtFormationVariations
{
    /// <summary>Play one at the next stand in formation.</summary>
    public StateBool ShouldPlayArriveAnimationOnNextStandInFormation;

    /// <summary>Shortest gap in seconds.</summary>
    public Fixed MinTimeBetweenArriveAnimations;

    /// <summary>Game time from which the next may play.</summary>
    public Fixed NextTimeAbleToPlayAnimation;

    /// <summary>The weighted choices.</summary>
    public AnimationVariants AnimationVariants;
}
