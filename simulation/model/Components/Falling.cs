using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>A unit thrown into the air; removed when it lands.</summary>
[Component]
public partial struct Falling
{
    /// <summary>Velocity in the x-y plane.</summary>
    public FixedVector2 Velocity;
}
