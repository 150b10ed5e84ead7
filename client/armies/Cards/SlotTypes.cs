using Vallorin.Client.Bindings;
using Vallorin.Deterministic;
using Vallorin.Engine;
using Vallorin.Simulation;

namespace Vallorin.Armies;

/// <summary>The category of a card, derived from its tags, spell, research and cost.</summary>
public enum SlotType
{
    Unit = 0,
    Upgrade = 1,
    Enchantment = 2,
    Spell = 3,
    Mythic = 4,
    General = 5,
}

/// <summary>
/// The derived facts of a card on its simulation record, so the slot bar reads them from a frame as the card lists
/// read them from the card asset.
/// </summary>
public static class CardFacts
{
    /// <summary>The tags of the card's tag set in order; none without a set.</summary>
    public static AssetRefTagSpec[] Tags(SlottableSpec card, IAssetResolver assets)
    {
        ArgumentNullException.ThrowIfNull(card);
        ArgumentNullException.ThrowIfNull(assets);
        return card.TagsSpec.IsValid && assets.FindAsset<TagsSpec>(card.TagsSpec.Id) is { } set ? set.Tags ?? [] : [];
    }

    /// <summary>Mythic, then general (by tag), then spell, then unit (no research), then upgrade (a research that costs), else enchantment.</summary>
    public static SlotType SlotTypeOf(SlottableSpec card, IAssetResolver assets, SimulationConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        var tags = Tags(card, assets);
        if (config.MythicTagSpecRef.IsValid && tags.Contains(config.MythicTagSpecRef)) return SlotType.Mythic;
        if (config.GeneralTagSpecRef.IsValid && tags.Contains(config.GeneralTagSpecRef)) return SlotType.General;
        if (card.RefSpellSpec.IsValid) return SlotType.Spell;
        if (!card.RefResearchSpec.IsValid) return SlotType.Unit;
        return card.Cost.Gold != 0 || card.Cost.Mana != 0 ? SlotType.Upgrade : SlotType.Enchantment;
    }

    /// <summary>Whether any tag of the card is one that is shown once revealed.</summary>
    public static bool ShouldBeRevealed(SlottableSpec card, IAssetResolver assets) =>
        Tags(card, assets).Any(tag => tag.IsValid && assets.FindAsset<TagSpec>(tag.Id) is { ShouldBeRevealed: true });

    /// <summary>A research card that costs gold or mana.</summary>
    public static bool IsUpgrade(SlottableSpec card)
    {
        ArgumentNullException.ThrowIfNull(card);
        return card.RefResearchSpec.IsValid && (card.Cost.Gold != 0 || card.Cost.Mana != 0);
    }

    /// <summary>The tags a card shows: found and not hidden, in order.</summary>
    public static List<TagSpec> ShownTags(SlottableSpec card, IAssetResolver assets)
    {
        var shown = new List<TagSpec>();
        foreach (var tag in Tags(card, assets))
            if (tag.IsValid && assets.FindAsset<TagSpec>(tag.Id) is { IsHidden: false } spec && !shown.Contains(spec)) shown.Add(spec);
        return shown;
    }
}

/// <summary>The colour of each card category: the card lists' colour strips and the slot bar's card headers.</summary>
public sealed class SlotTypeColorData : DataAsset
{
    public Color unit = new(0.25f, 0.5f, 0.85f);
    public Color upgrade = new(0.82f, 0.6f, 0.18f);
    public Color enchantment = new(0.22f, 0.66f, 0.6f);
    public Color spell = new(0.58f, 0.34f, 0.82f);
    public Color mythic = new(0.86f, 0.3f, 0.42f);
    public Color general = new(0.78f, 0.22f, 0.2f);
    public SimulationConfigAsset? simulationConfigAsset;

    /// <summary>The colour of the card's category under this table's configuration.</summary>
    public Color Color(SlottableSpecAsset card)
    {
        ArgumentNullException.ThrowIfNull(card);
        var config = simulationConfigAsset?.Settings ?? throw new InvalidOperationException("The slot-type colours have no simulation configuration.");
        return Color(card.SlotType(config));
    }

    /// <summary>The colour of a category; a value outside the six is refused.</summary>
    public Color Color(SlotType type) => type switch
    {
        SlotType.Unit => unit,
        SlotType.Upgrade => upgrade,
        SlotType.Enchantment => enchantment,
        SlotType.Spell => spell,
        SlotType.Mythic => mythic,
        SlotType.General => general,
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "not a slot type"),
    };

    /// <summary>The current engine's table, made with the default colours on first use.</summary>
    public static SlotTypeColorData Current => Engine.Engine.Current.Context.Get(() => CreateInstance<SlotTypeColorData>("SlotTypeColorData"));
}

/// <summary>The display colour of a tag: its engine-side asset's colour, or a neutral one for a tag without it.</summary>
public static class TagColors
{
    public static readonly Color Neutral = new(0.36f, 0.4f, 0.48f);

    public static Color Of(AssetGuid tag) =>
        EngineAssetRegistry.Current?.FindWrapper<TagSpecAsset>(tag) is { } asset && asset.color.a > 0 ? asset.color : Neutral;
}
