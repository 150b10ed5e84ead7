using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>The experience progression track.</summary>
public class ProgressionSpec : AssetObject
{
    /// <summary>The levels in order.</summary>
    public AssetRefLevelProgressionSpec[] Levels = [];
}
