using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>What a research card does when a level finishes; each kind of research is a subclass.</summary>
public partial class ResearchSpec : AssetObject
{
    /// <summary>The client plays the research sound when the research finishes.</summary>
    public bool makesSoundOnResearched = true;
}
