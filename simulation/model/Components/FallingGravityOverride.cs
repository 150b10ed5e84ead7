using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>Gravity for a falling entity instead of the default.</summary>
[Component]
public partial struct FallingGravityOverride
{
    /// <summary>Downward acceleration.</summary>
    public Fixed Gravity;
}
