using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>Where a team's mines are placed.</summary>
public class MinePositioningSpec : AssetObject
{
    /// <summary>Offset of the first mine from the base.</summary>
    public Fixed StartingOffset;

    /// <summary>The mines.</summary>
    public MinePosition[] MinePositions = [];
}
