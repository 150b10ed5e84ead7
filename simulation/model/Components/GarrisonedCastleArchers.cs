using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>On a statue; the castle archers standing on it.</summary>
[Component]
public partial struct GarrisonedCastleArchers
{
    /// <summary>The archer entities.</summary>
    public HeapList<EntityHandle> CastleArchers;
}
