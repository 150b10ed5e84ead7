using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>A set of tags.</summary>
public class TagsSpec : AssetObject
{
    /// <summary>The tags.</summary>
    public AssetRefTagSpec[] Tags = [];
}
