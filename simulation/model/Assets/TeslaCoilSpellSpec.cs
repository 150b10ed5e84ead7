using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>The tesla-coil spell, which occupies the capture point.</summary>
public partial class TeslaCoilSpellSpec : SpellSpec
{
    /// <summary>How long the tower stays active.</summary>
    public Fixed SpellLengthInSeconds;

    /// <summary>Added to the first shot's delay.</summary>
    public Fixed AdditionalTimeBeforeFirstShot = 2;

    /// <summary>Damage of each strike.</summary>
    public int Damage = 50;

    /// <summary>Copied into the coil when it is cast.</summary>
    public AssetRefEffectSpec[] DamageEffects = [];

    /// <summary>Delay between strikes.</summary>
    public Fixed TimeBetweenShots;

    /// <summary>How long before a strike the charge effect and the warning start.</summary>
    public Fixed ChargeTimeBeforeShot;

    /// <summary>The strike area around the tower; its box half-extent x is also the warning radius.</summary>
    public AreaShapeConfig HitBox = new();

    /// <summary>Shown on the tower before each strike.</summary>
    public AssetRefVFXSpec ChargeVFX;

    /// <summary>The computer casts when the enemy front is nearer the centre than this.</summary>
    public Fixed DistanceForAiToTrigger = 4;
}
