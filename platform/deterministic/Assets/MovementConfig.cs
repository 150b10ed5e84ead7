namespace Vallorin.Deterministic;

/// <summary>A character movement configuration: how fast a character speeds up, brakes sideways and tops out.</summary>
public sealed class MovementConfig : AssetObject
{
    /// <summary>Speed gained per second along the wanted direction.</summary>
    public Fixed Acceleration;

    /// <summary>Rate per second at which sideways velocity is braked.</summary>
    public Fixed Braking;

    /// <summary>Base speed limit.</summary>
    public Fixed MaxSpeed;
}
