using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>The maps a random map is drawn from.</summary>
public class MapCollection : AssetObject
{
    /// <summary>The maps.</summary>
    public AssetRefBattleMap[] Maps = [];
}
