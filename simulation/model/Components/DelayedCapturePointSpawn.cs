using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>A pending spawn created by a capture-point spawn bonus; counted down, then spawned and its entity destroyed.</summary>
[Component]
public partial struct DelayedCapturePointSpawn
{
    /// <summary>Health for the spawned unit (0 = the template's).</summary>
    public int HealthOverride;

    /// <summary>The spawned unit only attacks buildings.</summary>
    public StateBool OnlyTargetStatue;

    /// <summary>Card of the unit to spawn.</summary>
    public AssetRefSlottableSpec EntityToSpawnSlottableSpecRef;

    /// <summary>Effect shown at the spawn.</summary>
    public AssetRefVFXSpec SpawnVFX;

    /// <summary>The capture-point bonus entity that made it (its TeamMember.Team is the team).</summary>
    public EntityHandle Team;

    /// <summary>Seconds until the spawn.</summary>
    public Fixed TimeLeftUntilSpawn;

    /// <summary>Where to spawn.</summary>
    public FixedVector3 Position;
}
