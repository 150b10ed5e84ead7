using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>One per side.</summary>
[Component]
public partial struct TeamSide
{
    /// <summary>Number of teams of the side.</summary>
    public int NumTeamsOnSide;

    /// <summary>Sum of Team.Population over its teams.</summary>
    public int Population;

    /// <summary>Which side.</summary>
    public Side Side;

    /// <summary>The other side's MostForwardPosition.</summary>
    public Fixed MostForwardEnemyPosition;

    /// <summary>X of the side's most advanced formation front.</summary>
    public Fixed MostForwardPosition;

    /// <summary>X of the side's most advanced wall.</summary>
    public Fixed MostForwardWallPosition;

    /// <summary>The measures of its teams combined.</summary>
    public TeamAiVariables AggregatedTeamAiVariables;
}
