using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>A unit's tags; damage modifiers, effects, research filters and build queues select by them.</summary>
[Component]
public partial struct Tag
{
    /// <summary>The tag set of the unit.</summary>
    public AssetRefTagsSpec TagsSpec;
}
