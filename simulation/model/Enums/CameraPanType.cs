namespace Vallorin.Simulation;

/// <summary>What a scripted camera pan does.</summary>
public enum CameraPanType
{
    None = 0,
    Position = 1,
    EntityFollow = 2,
}
