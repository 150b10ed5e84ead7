using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>Stunned status.</summary>
[Component]
public partial struct Stun
{
    /// <summary>Facing during the stun.</summary>
    public Direction DirectionFacing;

    /// <summary>Seconds left.</summary>
    public Fixed StunTimeRemaining;
}
