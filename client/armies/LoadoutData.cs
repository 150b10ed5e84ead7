using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Vallorin.Deterministic;
using Vallorin.Engine;
using Vallorin.Framework.DataAssets.EventChannels;
using Vallorin.Framework.Save;
using Vallorin.Simulation;

namespace Vallorin.Armies;

/// <summary>
/// One loadout: the ordered cards a player takes into a match, slot index = list position. It is loaded from the
/// local store on first read, sorted on every add, and stored whole on every change; it gives the match the stored
/// record and the compact report form, whose MD5 is its hash.
/// </summary>
public class LoadoutData : ILoadout
{
    public const int NUMBER_OF_SLOTS = LoadoutRules.NumberOfSlots;
    public const string KeyPrefix = "loadout_";

    /// <summary>The name the store keys the loadout by.</summary>
    public string name = "Loadout";

    /// <summary>The cards in slot order. Changing the list directly bypasses sorting and storing.</summary>
    public readonly List<AssetRefSlottableSpec> slottables = [];

    /// <summary>The configuration whose cards exist and are offered, and whose tags sort them; none keeps no card on load.</summary>
    public SimulationConfig? simulationConfig;

    /// <summary>Where cards and tags are found.</summary>
    public IAssetResolver? assets;

    private bool _isLoaded;

    public LoadoutData()
    {
    }

    public LoadoutData(string name) => this.name = name;

    /// <summary>The cards, loaded from the store first when this loadout has not been loaded yet.</summary>
    public IReadOnlyList<AssetRefSlottableSpec> Slottables
    {
        get
        {
            if (!_isLoaded) Load();
            return slottables;
        }
    }

    /// <summary>The number of cards now in the list, without loading.</summary>
    public int NumberOfSlotsSet => slottables.Count;

    public bool IsLoaded => _isLoaded;

    public string LoadoutKey() => KeyPrefix + name;

    /// <summary>Appends a card that is not in the list yet, sorts and stores; a card already present changes nothing.</summary>
    public void Add(AssetRefSlottableSpec card)
    {
        if (Slottables.Contains(card)) return;
        slottables.Add(card);
        Sort(slottables, simulationConfig, assets);
        Save();
    }

    /// <summary>Removes the first occurrence of the card, if any, and stores in both cases.</summary>
    public void Remove(AssetRefSlottableSpec card)
    {
        _ = Slottables;
        var index = slottables.IndexOf(card);
        if (index >= 0) slottables.RemoveAt(index);
        Save();
    }

    public void RemoveAt(int index)
    {
        _ = Slottables;
        slottables.RemoveAt(index);
        Save();
    }

    public void Clear()
    {
        slottables.Clear();
        _isLoaded = true;
        Save();
    }

    /// <summary>Sorts by card sort value, ascending; cards of equal value keep their order. Without a configuration nothing moves.</summary>
    public static void Sort(List<AssetRefSlottableSpec> list, SimulationConfig? config, IAssetResolver? assets)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (config is null || assets is null) return;
        new LoadoutContext(config, assets, _ => 0).Sort(list);
    }

    /// <summary>
    /// Replaces the cards with the stored ones that exist and that the configuration offers, in stored order. A
    /// missing key or a record without the card list leaves the cards as they are; a record that cannot be read is
    /// logged and does the same, so the loadout stays usable. Without a configuration nothing can be checked: the
    /// load waits for one, since dropping every stored card would lose the army at the next save.
    /// </summary>
    public virtual void Load()
    {
        if (simulationConfig is null || assets is null) return;
        _isLoaded = true;
        if (!SaveData.HasKey(LoadoutKey())) return;
        var text = SaveData.GetString(LoadoutKey(), "") ?? "";
        if (!LoadoutDataSave.TryParse(text, out var record, out var error))
        {
            Debug.LogError($"Unable to read the stored loadout '{LoadoutKey()}': {error}");
            return;
        }
        if (record?.SlottableSpecAssetGuids is not { } guids) return;
        slottables.Clear();
        foreach (var guid in guids)
        {
            var card = new AssetRefSlottableSpec(new AssetGuid(guid));
            if (assets.FindAsset<SlottableSpec>(card.Id) is not null && Offers(simulationConfig, card)) slottables.Add(card);
        }
    }

    /// <summary>Stores the whole loadout under its key, queued for the cloud.</summary>
    public virtual void Save() => SaveData.SetString(LoadoutKey(), new LoadoutDataSave(this).ToJson(), localOnly: false);

    /// <summary>The report form: the bare JSON array of the cards' GUIDs in slot order, for example [5,7]. Does not load.</summary>
    public string Serialized() => "[" + string.Join(",", slottables.Select(c => c.Id.Value.ToString(CultureInfo.InvariantCulture))) + "]";

    /// <summary>The lower-case hexadecimal MD5 of the UTF-8 bytes of <see cref="Serialized"/>.</summary>
    public string Hash() => GetHash(Serialized());

    public static string GetHash(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var digest = MD5.HashData(Encoding.UTF8.GetBytes(text));
        var hex = new StringBuilder(digest.Length * 2);
        foreach (var b in digest) hex.Append(b.ToString("x2", CultureInfo.InvariantCulture));
        return hex.ToString();
    }

    private static bool Offers(SimulationConfig config, AssetRefSlottableSpec card)
    {
        foreach (var offered in config.SlottableSpecs ?? [])
            if (offered.Id == card.Id) return true;
        return false;
    }
}

/// <summary>Tells listeners that a loadout was edited.</summary>
public sealed class LoadoutEventChannel : AbstractEventChannel<LoadoutData>;

/// <summary>The stored record of a loadout: its cards' GUIDs in slot order.</summary>
public sealed class LoadoutDataSave
{
    public List<long>? SlottableSpecAssetGuids = [];

    public LoadoutDataSave()
    {
    }

    /// <summary>Takes the cards of the loadout, loading it first when it has not been loaded.</summary>
    public LoadoutDataSave(LoadoutData loadout)
    {
        ArgumentNullException.ThrowIfNull(loadout);
        SlottableSpecAssetGuids = [.. loadout.Slottables.Select(c => c.Id.Value)];
    }

    /// <summary>The compact text: {"SlottableSpecAssetGuids":[{"Value":5},{"Value":7}]}.</summary>
    public string ToJson() =>
        "{\"SlottableSpecAssetGuids\":[" + string.Join(",", (SlottableSpecAssetGuids ?? []).Select(g => "{\"Value\":" + g.ToString(CultureInfo.InvariantCulture) + "}")) + "]}";

    /// <summary>
    /// Reads a stored record. A record without the member gives a null list; text that is not such a record is
    /// refused with the reason.
    /// </summary>
    public static bool TryParse(string text, out LoadoutDataSave? record, out string error)
    {
        record = null;
        error = "";
        try
        {
            using var document = JsonDocument.Parse(text);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                error = "the record is not an object";
                return false;
            }
            record = new LoadoutDataSave { SlottableSpecAssetGuids = null };
            if (!document.RootElement.TryGetProperty("SlottableSpecAssetGuids", out var list) || list.ValueKind == JsonValueKind.Null) return true;
            if (list.ValueKind != JsonValueKind.Array)
            {
                error = "SlottableSpecAssetGuids is not an array";
                return false;
            }
            var guids = new List<long>();
            foreach (var item in list.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.Object || !item.TryGetProperty("Value", out var value)
                    || value.ValueKind != JsonValueKind.Number || !value.TryGetInt64(out var guid))
                {
                    error = "a card is not {\"Value\": a 64-bit integer}";
                    return false;
                }
                guids.Add(guid);
            }
            record.SlottableSpecAssetGuids = guids;
            return true;
        }
        catch (JsonException e)
        {
            error = e.Message;
            return false;
        }
    }
}
