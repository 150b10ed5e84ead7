using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>Options of a build request.</summary>
[Record]
public partial struct BuildUnitParams
{
    /// <summary>Skip the general limit.</summary>
    public StateBool IgnoreGeneralLimits;

    /// <summary>Take no cost.</summary>
    public StateBool IsFree;

    /// <summary>Build time to use instead of the card's (0 = none).</summary>
    public Fixed BuildTimeOverride;
}
