namespace Vallorin.Simulation;

/// <summary>Whether the capture-point tower is rising, falling or still.</summary>
public enum CapturePointMovement
{
    None = 0,
    Rising = 1,
    Falling = 2,
}
