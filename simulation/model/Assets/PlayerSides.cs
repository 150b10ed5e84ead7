namespace Vallorin.Simulation;

/// <summary>Runtime configuration: the players of each side by player id.</summary>
public sealed class PlayerSides
{
    /// <summary>Player ids of the left side.</summary>
    public string[] LeftSide = [];

    /// <summary>Player ids of the right side.</summary>
    public string[] RightSide = [];
}
