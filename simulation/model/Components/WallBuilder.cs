using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>On a wall under construction.</summary>
[Component]
public partial struct WallBuilder
{
    /// <summary>Seconds until the wall is complete.</summary>
    public Fixed SecondsLeftToBuild;

    /// <summary>Total build time in seconds.</summary>
    public Fixed TotalBuildTime;
}
