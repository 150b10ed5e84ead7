using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>On every team entity; state of the computer opponent, also used for teams with players to map formation buttons.</summary>
[Component]
public partial struct TeamAi
{
    /// <summary>The card the computer plans to build next (empty when none).</summary>
    public AssetRefSlottableSpec UnitPlannedToMakeNext;

    /// <summary>Game time of the next stance decision.</summary>
    public Fixed NextTimeForStanceDecision;

    /// <summary>Attack and retreat thresholds, population limit and earliest attack time.</summary>
    public TeamAiParameters TeamAiParameters;

    /// <summary>Measures of the own army recomputed each update.</summary>
    public TeamAiVariables TeamAiVariables;
}
