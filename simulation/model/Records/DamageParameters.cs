using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>One hit as it passes through damage and the damage events; also kept as Health.LastDamageParameters.</summary>
[Record]
public partial struct DamageParameters
{
    /// <summary>Direction the hit pushes.</summary>
    public Direction Direction;

    /// <summary>The attacker's tag modifiers (borrowed).</summary>
    public HeapList<DamageTagModifier> DamageTagModifiers;

    /// <summary>On-hit effects (borrowed).</summary>
    public HeapList<AssetRefEffectSpec> EffectSpecs;

    /// <summary>The victim plays no hit animation.</summary>
    public StateBool DoesNotTriggerHitAnimation;

    /// <summary>An area hit.</summary>
    public StateBool IsAreaOfEffect;

    /// <summary>A critical hit.</summary>
    public StateBool IsCrit;

    /// <summary>A head shot.</summary>
    public StateBool IsHeadshot;

    /// <summary>A ranged hit.</summary>
    public StateBool IsRanged;

    /// <summary>Dealt by a unit under direct control.</summary>
    public StateBool IsUserControlled;

    /// <summary>Damage type (empty = none).</summary>
    public AssetRefDamageTypeSpec DamageTypeSpecRef;

    /// <summary>The attacker.</summary>
    public EntityHandle SourceEntity;

    /// <summary>Damage amount.</summary>
    public Fixed Damage;

    /// <summary>Push-back strength.</summary>
    public Fixed PushPower;
}
