using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>On a mana mine.</summary>
[Component]
public partial struct ManaMine
{
    /// <summary>Mana left.</summary>
    public Fixed AmountRemaining;

    /// <summary>Mana the mine started with.</summary>
    public Fixed TotalInMine;
}
