using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>A spell entity that applies a list of effects to enemy units inside its shape at intervals until its time runs out.</summary>
[Component]
public partial struct ApplyEffect
{
    /// <summary>The effects applied (owned).</summary>
    [Owned] public HeapList<AssetRefEffectSpec> Effects;

    /// <summary>Seconds between applications.</summary>
    public Fixed TimeBetweenShots;

    /// <summary>Seconds the entity lives.</summary>
    public Fixed TimeRemaining;

    /// <summary>Seconds until the next application.</summary>
    public Fixed TimeUntilNextShot;

    /// <summary>The area.</summary>
    public AreaShape Shape3D;
}
