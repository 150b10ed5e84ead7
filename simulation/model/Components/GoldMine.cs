using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>On a gold mine.</summary>
[Component]
public partial struct GoldMine
{
    /// <summary>Gold left.</summary>
    public Fixed AmountRemaining;

    /// <summary>Gold the mine started with.</summary>
    public Fixed TotalInMine;
}
