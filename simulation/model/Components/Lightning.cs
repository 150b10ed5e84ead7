using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>One lightning strike from a source to a target after a delay; created from the configured lightning template.</summary>
[Component]
public partial struct Lightning
{
    /// <summary>Damage of the strike.</summary>
    public int Damage;

    /// <summary>Effects applied with the strike (owned).</summary>
    [Owned] public HeapList<AssetRefEffectSpec> DamageEffects;

    /// <summary>Effect of the bolt.</summary>
    public AssetRefVFXSpec LightningVFXSpec;

    /// <summary>The entity it comes from.</summary>
    public EntityHandle Source;

    /// <summary>The entity it strikes.</summary>
    public EntityHandle Target;

    /// <summary>Seconds until the damage lands.</summary>
    public Fixed TimeUntilDamage;

    /// <summary>Where the bolt starts.</summary>
    public FixedVector3 SourcePosition;
}
