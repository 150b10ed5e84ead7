namespace Vallorin.Simulation;

/// <summary>The game type's own defaults, for a match whose game type is not loaded.</summary>
public static class GameTypeDefaults
{
    public static readonly GameTypeSpec Instance = new();
}
