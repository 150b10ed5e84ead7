using Vallorin.Deterministic;
using Vallorin.Engine;
using Vallorin.Simulation;

namespace Vallorin.Armies;

/// <summary>One army: its name and its loadout of cards.</summary>
public sealed class ArmyData
{
    public string name = "Army";
    public LoadoutData loadout = new();
}

/// <summary>The ordered cards of an army; slot index = list position.</summary>
public sealed class LoadoutData
{
    public readonly List<AssetRefSlottableSpec> cards = [];

    /// <summary>The cards in slot order.</summary>
    public IReadOnlyList<AssetRefSlottableSpec> Slottables => cards;

    /// <summary>The JSON text of the array of the cards' GUIDs in slot order (decimal strings, as content writes 64-bit values).</summary>
    public string Serialized() => "[" + string.Join(",", cards.Select(c => "\"" + c.Id.Value.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\"")) + "]";
}

/// <summary>
/// Keeps a loadout playable: every card must be known to the content, and an army needs at least one card. A
/// broken loadout is repaired in place to the default one.
/// </summary>
public sealed class LoadoutValidator : DataAsset
{
    /// <summary>The loadout a repair falls back to.</summary>
    public readonly List<AssetRefSlottableSpec> defaultLoadout = [];

    /// <summary>The cards the content knows; null checks nothing but emptiness.</summary>
    public Func<AssetRefSlottableSpec, bool>? isKnownCard;

    /// <summary>Drops unknown cards, then refills an emptied loadout with the default cards.</summary>
    public void Repair(LoadoutData loadout)
    {
        ArgumentNullException.ThrowIfNull(loadout);
        if (isKnownCard is { } known) loadout.cards.RemoveAll(card => !card.IsValid || !known(card));
        if (loadout.cards.Count == 0) loadout.cards.AddRange(defaultLoadout);
    }
}

/// <summary>
/// A record of armies with a selected one. The least the match needs: it holds its armies in memory and creates
/// the first from the validator's default loadout when none exists.
/// </summary>
public sealed class ArmiesData : DataAsset
{
    public readonly List<ArmyData> armies = [];
    public int selectedIndex;
    public LoadoutValidator? loadoutValidator;

    /// <summary>The selected army; the first when the index is out of range; a new first army when there is none.</summary>
    public ArmyData SelectedArmy
    {
        get
        {
            if (armies.Count == 0)
            {
                var army = new ArmyData();
                if (loadoutValidator is not null) army.loadout.cards.AddRange(loadoutValidator.defaultLoadout);
                armies.Add(army);
            }
            return selectedIndex >= 0 && selectedIndex < armies.Count ? armies[selectedIndex] : armies[0];
        }
    }

    /// <summary>Repairs the selected army's loadout with this record's validator.</summary>
    public void RepairSelectedArmy()
    {
        if (loadoutValidator is { } validator) validator.Repair(SelectedArmy.loadout);
    }
}

/// <summary>The player's own armies and the standard armies sent in online matches.</summary>
public sealed class ActiveArmiesData : DataAsset
{
    public ArmiesData? armiesData;
    public ArmiesData? standardArmiesData;
}

/// <summary>The maps local play can choose from.</summary>
public sealed class MapCollectionAsset : DataAsset
{
    public readonly List<AssetRefBattleMap> maps = [];
}

/// <summary>The map chosen for local play: an index into a map collection.</summary>
public sealed class SelectedMapData : DataAsset
{
    public MapCollectionAsset? mapCollection;
    public int selectedIndex;

    /// <summary>The map GUID at the selected index, the collection's first map when the index is out of range, 0 without maps.</summary>
    public long GetSelectedMap()
    {
        var maps = mapCollection?.maps;
        if (maps is null || maps.Count == 0) return 0;
        return (selectedIndex >= 0 && selectedIndex < maps.Count ? maps[selectedIndex] : maps[0]).Id.Value;
    }
}
