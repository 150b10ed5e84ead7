namespace Vallorin.Simulation;

/// <summary>The difficulty of a match.</summary>
public enum Difficulty
{
    Normal = 0,
    Hard = 1,
    Insane = 2,
}
