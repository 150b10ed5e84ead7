namespace Vallorin.Simulation;

/// <summary>The side a team fights on; None also means no winner.</summary>
public enum Side
{
    Left = 0,
    Right = 1,
    Spectator = 2,
    None = 3,
}
