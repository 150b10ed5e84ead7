using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>Size growth from the giant-growth upgrade; the client scales the unit.</summary>
[Component]
public partial struct GiantGrowth
{
    /// <summary>The growth applies.</summary>
    public StateBool IsResearched;

    /// <summary>Size factor.</summary>
    public Fixed SizeMultiplier;
}
