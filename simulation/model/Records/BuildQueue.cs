using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>One build queue of a team.</summary>
[Record]
public partial struct BuildQueue
{
    /// <summary>The queued items, head first.</summary>
    public HeapList<BuildQueueItem> Queue;

    /// <summary>Tag of the units this queue builds (empty for the default queue).</summary>
    public AssetRefTagSpec TagSpecFilter;
}
