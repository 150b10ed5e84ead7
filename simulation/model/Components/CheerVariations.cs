using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>Random cheer animations.</summary>
[Component]
public partial struct CheerVariations
{
    /// <summary>The weighted choices.</summary>
    public AnimationVariants AnimationVariants;
}
