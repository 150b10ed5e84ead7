using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>The level script's state.</summary>
[Component(Singleton = true)]
public partial struct Level
{
    /// <summary>Units built from a build queue since the level script last looked.</summary>
    public HeapList<EntityHandle> JustBuiltFromBuildQueueEntities;

    /// <summary>Unit per label number.</summary>
    public HeapDictionary<int, EntityHandle> LabeledUnits;

    /// <summary>One tracker per event of the level, in the order of the level's events.</summary>
    public HeapList<LevelEventTracker> LevelEvents;

    /// <summary>Script register values by register number.</summary>
    public HeapDictionary<int, int> Registers;
}
