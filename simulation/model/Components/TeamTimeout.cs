using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>On a team entity; the missing-player clock.</summary>
[Component]
public partial struct TeamTimeout
{
    /// <summary>Seconds all players of the team have been disconnected.</summary>
    public Fixed SecondsMissingFor;
}
