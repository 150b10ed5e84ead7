using Quantum.Core;

namespace Quantum;

/// <summary>On every team entity; research progress.</summary>
[Component]
public partial struct Research
{
    /// <summary>Research state per researchable card.</summary>
    public HeapDictionary<AssetRefSlottableSpec, ResearchStatus> Progress;
}
