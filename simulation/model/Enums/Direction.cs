namespace Vallorin.Simulation;

/// <summary>A facing or push direction along the battlefield.</summary>
public enum Direction
{
    Left = 0,
    Right = 1,
    None = 2,
}
