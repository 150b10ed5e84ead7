using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>A pending spawn of a unit, spawned when the time runs out.</summary>
[Component]
public partial struct DelayedUnitSpawn
{
    /// <summary>Facing of the new unit.</summary>
    public Direction Direction;

    /// <summary>Card of the unit.</summary>
    public AssetRefSlottableSpec AssetRefSlottableSpec;

    /// <summary>Effect at the spawn.</summary>
    public AssetRefVFXSpec AssetRefVFXSpec;

    /// <summary>Team of the unit.</summary>
    public EntityHandle TeamEntityRef;

    /// <summary>Seconds left.</summary>
    public Fixed TimeUntilSpawnSeconds;

    /// <summary>Where it appears.</summary>
    public FixedVector3 Position;
}
