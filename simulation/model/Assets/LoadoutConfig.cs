using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>Loadout settings.</summary>
public class LoadoutConfig : AssetObject
{
    /// <summary>Number of cards in a loadout.</summary>
    public int NumberOfSlottablesInLoadout;
}
