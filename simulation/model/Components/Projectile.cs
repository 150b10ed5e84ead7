using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>An arrow, bolt or shell in flight.</summary>
[Component]
public partial struct Projectile
{
    /// <summary>The shooter's tag modifiers (borrowed).</summary>
    public HeapList<DamageTagModifier> DamageTagModifiers;

    /// <summary>The shooter's on-hit effects (borrowed).</summary>
    public HeapList<AssetRefEffectSpec> EffectSpecs;

    /// <summary>Stays in the body it hits.</summary>
    public StateBool DoesStickInBodies;

    /// <summary>Shot by a unit under direct control.</summary>
    public StateBool WasAUserControlledShot;

    /// <summary>Effect when it lands on the ground.</summary>
    public AssetRefVFXSpec EffectOnGround;

    /// <summary>Effect when it hits a unit.</summary>
    public AssetRefVFXSpec EffectOnTarget;

    /// <summary>The unit aimed at.</summary>
    public EntityHandle IntendedTarget;

    /// <summary>The shooter.</summary>
    public EntityHandle SourceEntity;

    /// <summary>Damage it deals.</summary>
    public Fixed Damage;

    /// <summary>Downward acceleration.</summary>
    public Fixed Gravity;

    /// <summary>Distance along x it may still travel.</summary>
    public Fixed MaxDistanceXTravelDistanceRemaining;

    /// <summary>Seconds it stays after landing.</summary>
    public Fixed TimeToLiveOnceLandedOnGround;

    /// <summary>Depth band in which it can hit units other than the intended one.</summary>
    public Fixed ZHitAreaForNonIntendedTarget;

    /// <summary>Velocity in the x-y plane.</summary>
    public FixedVector2 Velocity;
}
