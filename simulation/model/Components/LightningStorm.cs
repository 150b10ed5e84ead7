using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>A storm that drifts along x and strikes at intervals.</summary>
[Component]
public partial struct LightningStorm
{
    /// <summary>Effects of each strike (owned).</summary>
    [Owned] public HeapList<AssetRefEffectSpec> DamageEffects;

    /// <summary>The warning sound for the next strike was raised.</summary>
    public StateBool HasSentSFX;

    /// <summary>Sound of a strike.</summary>
    public AssetRefSFXSpec LightningSFXSpec;

    /// <summary>Effect of a strike.</summary>
    public AssetRefVFXSpec LightningVFXSpec;

    /// <summary>Damage of each strike.</summary>
    public Fixed DamagePerShot;

    /// <summary>Half width of the storm.</summary>
    public Fixed Extents;

    /// <summary>Seconds before a strike at which its sound is raised.</summary>
    public Fixed PreTimeForSFX;

    /// <summary>Seconds between strikes.</summary>
    public Fixed TimeBetweenShots;

    /// <summary>Seconds the storm lives.</summary>
    public Fixed TimeRemaining;

    /// <summary>Seconds until the next strike.</summary>
    public Fixed TimeUntilNextShot;

    /// <summary>Drift speed along x.</summary>
    public Fixed VelocityX;
}
