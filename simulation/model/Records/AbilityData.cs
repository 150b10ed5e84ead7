using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>One ability of a unit.</summary>
[Record]
public partial struct AbilityData
{
    /// <summary>Facing when the cast began.</summary>
    public Direction DirectionFacingAtStartOfCast;

    /// <summary>The ability is being cast.</summary>
    public StateBool IsActivated;

    /// <summary>The ability is not offered.</summary>
    public StateBool IsHidden;

    /// <summary>The ability asset.</summary>
    public AssetRefAbilitySpec AbilitySpec;

    /// <summary>Its cooldown clock.</summary>
    public Cooldown Cooldown;

    /// <summary>Time the cast has run.</summary>
    public Fixed FramesHasBeenActive;

    /// <summary>Speed factor during the cast.</summary>
    public Fixed SpeedMultiplier;
}
