using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>One queued unit.</summary>
[Record]
public partial struct BuildQueueItem
{
    /// <summary>The build was free.</summary>
    public StateBool WasFree;

    /// <summary>The card to build.</summary>
    public AssetRefSlottableSpec SlottableSpec;

    /// <summary>Seconds left (may fall below 0 while the population cap holds it).</summary>
    public Fixed SecondsLeftToBuild;
}
