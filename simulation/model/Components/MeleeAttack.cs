using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>A unit's melee attack; upgrades change Damage, effects and attachments.</summary>
[Component]
public partial struct MeleeAttack
{
    /// <summary>First frame on which the next attack may start.</summary>
    public int FrameNextCanAttack;

    /// <summary>Most targets one strike hits.</summary>
    public int NumberOfUnitsThatCanHit;

    /// <summary>Extra damage against tagged targets.</summary>
    public HeapList<DamageTagModifier> DamageTagModifiers;

    /// <summary>On-hit effects.</summary>
    public HeapList<AssetRefEffectSpec> EffectSpecs;

    /// <summary>Can hit flying units.</summary>
    public StateBool CanAttackFlying;

    /// <summary>Has a second attack against a farther column.</summary>
    public StateBool HasSecondColAttack;

    /// <summary>Animation of the second-column attack.</summary>
    public AssetRefAnimationSpec SecondColAttackAnimation;

    /// <summary>Effect at the strike.</summary>
    public AssetRefVFXSpec StrikeVFX;

    /// <summary>Effect at the wind-up.</summary>
    public AssetRefVFXSpec WindUpVFX;

    /// <summary>Fraction of the attack animation after the hit at which it may be cancelled.</summary>
    public Fixed AnimationCancelFractionOfAnimationAfterAttackHit;

    /// <summary>Braking during the attack.</summary>
    public Fixed BrakingModifier;

    /// <summary>Damage per hit.</summary>
    public Fixed Damage;

    /// <summary>Push-back strength.</summary>
    public Fixed PushPower;

    /// <summary>Reach along x.</summary>
    public Fixed Range;

    /// <summary>Reach of the second-column attack.</summary>
    public Fixed SecondColRange;

    /// <summary>Seconds of the slide after an attack.</summary>
    public Fixed SlideTime;

    /// <summary>Seconds of running before a slide is allowed.</summary>
    public Fixed TimeToRunBeforeCanSlide;

    /// <summary>Reach in depth.</summary>
    public Fixed ZRange;
}
