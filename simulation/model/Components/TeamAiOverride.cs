using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>Added to a team by a level-script action; the team AI obeys it instead of choosing itself.</summary>
[Component]
public partial struct TeamAiOverride
{
    /// <summary>Formation position index to hold.</summary>
    public int FormationIndex;

    /// <summary>Order for the miners.</summary>
    public MinerFormationCommand MinerFormationCommand;
}
