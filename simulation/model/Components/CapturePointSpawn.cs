using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>On a capture-point bonus entity: the units its spawn bonus spawned; added and appended to by the delayed spawns.</summary>
[Component]
public partial struct CapturePointSpawn
{
    /// <summary>The units spawned last time.</summary>
    public HeapList<EntityHandle> LastEntitiesSpawned;

    /// <summary>The team they belong to.</summary>
    public EntityHandle TeamEntityRef;
}
