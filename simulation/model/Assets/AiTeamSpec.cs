using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>A computer team used when no level defines the team.</summary>
public class AiTeamSpec : AssetObject
{
    /// <summary>The cards.</summary>
    public AssetRefSlottableSpec[] loadout = [];

    /// <summary>Name shown.</summary>
    public string TeamName = "";

    /// <summary>Profile picture shown.</summary>
    public AssetRefProfilePicSpec AssetRefProfilePicSpec;
}
