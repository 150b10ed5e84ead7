using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>A unit's bow or sling: aiming state and shot parameters.</summary>
[Component]
public partial struct RangedAttack
{
    /// <summary>Side the shot goes to.</summary>
    public Direction ArrowLaunchDirection;

    /// <summary>Extra damage against tagged targets.</summary>
    public HeapList<DamageTagModifier> DamageTagModifiers;

    /// <summary>On-hit effects.</summary>
    public HeapList<AssetRefEffectSpec> EffectSpecs;

    /// <summary>The shot of this draw has been released.</summary>
    public StateBool Released;

    /// <summary>Draw-and-shoot animation.</summary>
    public AssetRefAnimationSpec drawAndShoot;

    /// <summary>Run animation when not aiming.</summary>
    public AssetRefAnimationSpec normalRun;

    /// <summary>Rest animation.</summary>
    public AssetRefAnimationSpec resting;

    /// <summary>Run animation while aiming.</summary>
    public AssetRefAnimationSpec runWhenAiming;

    /// <summary>Template of the projectile.</summary>
    [Required, TemplateHolds(typeof(EntityTransform), typeof(Projectile))]
    public AssetRefEntityTemplate projectile;

    /// <summary>Sound of the draw.</summary>
    public AssetRefSFXSpec DrawSound;

    /// <summary>Speed at which the aim angle follows its target value.</summary>
    public Fixed AimRate;

    /// <summary>Current aim angle.</summary>
    public Fixed CurrentAimAngle;

    /// <summary>Current draw power (0 to 1).</summary>
    public Fixed CurrentPower;

    /// <summary>Damage per projectile.</summary>
    public Fixed Damage;

    /// <summary>Seconds to a full draw.</summary>
    public Fixed FullDrawT;

    /// <summary>Projectile speed at full power.</summary>
    public Fixed LaunchSpeed;

    /// <summary>Walking speed while aiming.</summary>
    public Fixed MaxSpeedWhenAiming;

    /// <summary>Speed at which power follows its target value.</summary>
    public Fixed PowerRate;

    /// <summary>Random spread of computer aims.</summary>
    public Fixed RandomAimRatio;

    /// <summary>Reach.</summary>
    public Fixed Range;

    /// <summary>Time within the animation at which the projectile leaves.</summary>
    public Fixed ReleasedT;

    /// <summary>Seconds aiming so far.</summary>
    public Fixed SecondsBeenAimingFor;

    /// <summary>Time within the shot animation.</summary>
    public Fixed T;

    /// <summary>Aim angle sought.</summary>
    public Fixed TargetAimAngle;

    /// <summary>Power sought.</summary>
    public Fixed TargetPower;

    /// <summary>Offset from the unit where projectiles appear.</summary>
    public FixedVector2 ProjectileSpawnOffset;
}
