using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>Placed on the map's base entities; its entity's position is the side's base.</summary>
[Component]
public partial struct BaseMarker
{
    /// <summary>The side whose base this is.</summary>
    public Side Side;
}
