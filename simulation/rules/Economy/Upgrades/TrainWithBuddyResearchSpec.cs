namespace Vallorin.Simulation;

/// <summary>Names cards to double; no rule of the match acts on it yet.</summary>
public sealed class TrainWithBuddyResearchSpec : ResearchSpec
{
    public AssetRefSlottableSpec[] slottableSpecsRefToDouble = [];
}
