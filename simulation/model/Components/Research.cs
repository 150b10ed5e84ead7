using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>On every team entity; research progress.</summary>
[Component]
public partial struct Research
{
    /// <summary>Research state per researchable card.</summary>
    public HeapDictionary<AssetRefSlottableSpec, ResearchStatus> Progress;
}
