using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>On every team entity; unit production.</summary>
[Component]
public partial struct UnitSpawner
{
    /// <summary>The team's build queues; the first is the default queue.</summary>
    public HeapList<BuildQueue> BuildQueues;

    /// <summary>Cards spawned once when the game starts.</summary>
    public HeapList<AssetRefSlottableSpec> SpawnAtStart;

    /// <summary>Game time of the last random spawn in sandbox matches.</summary>
    public Fixed LastTimeUnitSpawned;
}
