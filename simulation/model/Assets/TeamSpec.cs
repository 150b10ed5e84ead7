namespace Vallorin.Simulation;

/// <summary>One team of a level or of a campaign general.</summary>
public sealed class TeamSpec
{
    /// <summary>Name shown for the team.</summary>
    public string TeamName = "";

    /// <summary>The cards of the team.</summary>
    public List<AssetRefSlottableSpec> Loadout = [];

    /// <summary>Profile picture shown for the team.</summary>
    public AssetRefProfilePicSpec AssetRefProfilePicSpec;

    /// <summary>Statue look (empty = the default statue).</summary>
    public AssetRefStatuePersonalizationSpec AssetRefStatuePersonalizationSpec;

    /// <summary>Gold at the start.</summary>
    public int StartingGold = 500;

    /// <summary>Mana at the start.</summary>
    public int StartingMana;

    /// <summary>Computer-opponent thresholds.</summary>
    public TeamAiParameters TeamAiParameters = new()
    {
        StrengthToAttackAt = 15,
        StrengthToRetreatAt = 5,
    };

    /// <summary>Per-card customizations of this team's units.</summary>
    public List<AssetRefUnitLevelCustomizationSpec> Customizations = [];
}
