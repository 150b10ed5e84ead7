using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>A loadout card: a unit to build, a spell to cast, a research to run or a general.</summary>
public class SlottableSpec : AssetObject
{
    /// <summary>Card title.</summary>
    public new string Name = "";

    /// <summary>Card text.</summary>
    public string Description = "";

    /// <summary>Background text.</summary>
    public string Lore = "";

    /// <summary>Subtitle.</summary>
    public string Subtitle = "";

    /// <summary>The card's tag set (units built from it carry it).</summary>
    public AssetRefTagsSpec TagsSpec;

    /// <summary>Price: gold, mana, population, build or research time.</summary>
    public Cost Cost;

    /// <summary>Damage types the card deals (shown on the card).</summary>
    public AssetRefDamageTypeSpec[] DamageTypeSpecRefs = [];

    /// <summary>The card builds a unit.</summary>
    public bool IsBuildableUnit;

    /// <summary>The card view previews the unit.</summary>
    public bool ShouldShowPreviewOfEntityPrototype = true;

    /// <summary>Template of the unit or entity.</summary>
    public AssetRefEntityTemplate AssetRefEntityPrototype;

    /// <summary>View asset of the unit.</summary>
    public AssetRefViewAsset AssetRefEntityView;

    /// <summary>Hints for the computer opponent.</summary>
    public TeamAiLogicParameters TeamAiLogicParameters = new();

    /// <summary>The research asset (empty for non-research cards).</summary>
    public AssetRefResearchSpec RefResearchSpec;

    /// <summary>One entry per research level.</summary>
    public ResearchLevel[] ResearchLevels = [];

    /// <summary>The spell asset (empty for non-spell cards).</summary>
    public AssetRefSpellSpec RefSpellSpec;

    /// <summary>
    /// The price of research level <paramref name="level"/>: a research card with levels answers that level's
    /// cost (all zero outside the levels); any other card answers its own cost whatever the level.
    /// </summary>
    public Cost ResearchCost(FrameBase frame, int level)
    {
        ArgumentNullException.ThrowIfNull(frame);
        if (!RefResearchSpec.IsValid || ResearchLevels is not { Length: > 0 })
        {
            return Cost;
        }
        return level >= 0 && level < ResearchLevels.Length ? ResearchLevels[level]?.Cost ?? default : default;
    }

    /// <summary>The number of research levels; a card without levels has one.</summary>
    public int NumResearchLevels() => ResearchLevels is { Length: > 0 } ? ResearchLevels.Length : 1;

    /// <summary>A research card that costs no gold, mana or time is researched when the game starts; population does not count.</summary>
    public bool ShouldBeAutoResearched()
        => RefResearchSpec.IsValid && Cost.Gold == 0 && Cost.Mana == 0 && Cost.TimeSeconds == Fixed.Zero;

    /// <summary>Whether the card's tag set holds <paramref name="generalTag"/> (the configuration's general tag); a card without a tag set is no general.</summary>
    public bool IsGeneral(FrameBase frame, AssetRefTagSpec generalTag)
    {
        ArgumentNullException.ThrowIfNull(frame);
        return TagQueries.Contains(frame, TagsSpec, generalTag);
    }
}
