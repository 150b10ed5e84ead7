using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>A team's progress on one researchable card.</summary>
[Record]
public partial struct ResearchStatus
{
    /// <summary>Levels completed; while a level is researched, the index of that level.</summary>
    public int ResearchLevel;

    /// <summary>Every level is done.</summary>
    public StateBool IsFullyResearched;

    /// <summary>At least one level is done.</summary>
    public StateBool IsResearched;

    /// <summary>A level is in progress.</summary>
    public StateBool IsResearching;

    /// <summary>Game time at which the current or last level was started.</summary>
    public Fixed TimeStartedResearching;
}
