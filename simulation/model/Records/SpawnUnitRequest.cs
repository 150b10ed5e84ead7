using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>Everything a unit spawn needs besides team and card.</summary>
[Record]
public partial struct SpawnUnitRequest
{
    /// <summary>Health to give (0 = the template's).</summary>
    public int HealthOverride;

    /// <summary>Level-script label (0 = none).</summary>
    public int LabelIndex;

    /// <summary>The unit attacks whatever the stance.</summary>
    public StateBool AlwaysAttacks;

    /// <summary>Apply the level's customization of the card.</summary>
    public StateBool ApplyLevelCustomization;

    /// <summary>Add a random offset to the position.</summary>
    public StateBool ApplyRandomnessToSpawnPosition;

    /// <summary>The unit comes from a build queue.</summary>
    public StateBool IsFromBuildQueue;

    /// <summary>A general spawned so is not rebuilt.</summary>
    public StateBool NoGeneralRespawn;

    /// <summary>Raise no spawn sound.</summary>
    public StateBool NoSpawnSound;

    /// <summary>Spawn at the team's base.</summary>
    public StateBool SpawnAtTeamBase;

    /// <summary>Formation group to join (empty = the card's).</summary>
    public AssetRefFormationGroupSpec FormationGroupSpecRef;

    /// <summary>Customization to apply.</summary>
    public AssetRefUnitLevelCustomizationSpec UnitLevelCustomizationSpec;

    /// <summary>Spawn position.</summary>
    public FixedVector3 Position;
}
