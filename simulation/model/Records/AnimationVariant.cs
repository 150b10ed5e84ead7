using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>One weighted animation choice.</summary>
[Record]
public partial struct AnimationVariant
{
    /// <summary>Weight.</summary>
    public int RelativeProbability;

    /// <summary>The animation.</summary>
    public AssetRefAnimationSpec Animation;
}
