using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>A wall look.</summary>
public class WallPersonalizationSpec : AssetObject
{
    /// <summary>Template of the wall.</summary>
    public AssetRefEntityTemplate WallPrototype;
}
