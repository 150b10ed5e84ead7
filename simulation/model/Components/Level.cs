using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>The level script's state.</summary>
[Component(Singleton = true)]
public partial struct Level
{
    /// <summary>Units built from a build queue since the level script last looked.</summary>
    public HeapList<EntityHandle> JustBuiltFromBuildQueueEntities;

    /// <summary>
    /// Label number by the label name's 64-bit hash: 1, 2, … in the order the script first names them. In the frame,
    /// so a match restored from a snapshot, a prediction rolled back and another match in the process keep their own.
    /// </summary>
    public HeapDictionary<ulong, int> LabelNumbers;

    /// <summary>Unit per label number.</summary>
    public HeapDictionary<int, EntityHandle> LabeledUnits;

    /// <summary>One tracker per event of the level, in the order of the level's events.</summary>
    public HeapList<LevelEventTracker> LevelEvents;

    /// <summary>Script register values by register number.</summary>
    public HeapDictionary<int, int> Registers;
}
