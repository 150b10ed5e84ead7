using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>
/// The cards of a loadout in slot order, as the loadout rules read and change them. The client's stored loadout and
/// the simulation's copy of a joining player's record both answer it, so one set of rules serves both.
/// </summary>
public interface ILoadout
{
    /// <summary>The cards in slot order.</summary>
    IReadOnlyList<AssetRefSlottableSpec> Slottables { get; }

    /// <summary>Adds a card that is not in the loadout yet and sorts the loadout; a card already in it is ignored.</summary>
    void Add(AssetRefSlottableSpec card);

    /// <summary>Removes the card at a slot.</summary>
    void RemoveAt(int index);
}

/// <summary>
/// What the loadout rules read beside the loadout: the configuration (the offered cards and the tags the rules
/// name), the assets the cards and tags are found in, the draw that picks a card for a fill, and a log.
/// </summary>
public sealed class LoadoutContext
{
    public LoadoutContext(SimulationConfig config, IAssetResolver assets, Func<int, int> nextIndex, Action<string>? log = null)
    {
        ArgumentNullException.ThrowIfNull(config);
        ArgumentNullException.ThrowIfNull(assets);
        ArgumentNullException.ThrowIfNull(nextIndex);
        Config = config;
        Assets = assets;
        NextIndex = nextIndex;
        Log = log;
    }

    public SimulationConfig Config { get; }
    public IAssetResolver Assets { get; }

    /// <summary>An index in 0..count-1 for a count of at least 1.</summary>
    public Func<int, int> NextIndex { get; }

    public Action<string>? Log { get; }

    public SlottableSpec? Card(AssetRefSlottableSpec card) => card.IsValid ? Assets.FindAsset<SlottableSpec>(card.Id) : null;

    /// <summary>The tags of a card's tag set in order; none when the card or its set is unknown.</summary>
    public AssetRefTagSpec[] TagsOf(AssetRefSlottableSpec card) =>
        Card(card) is { } spec && spec.TagsSpec.IsValid && Assets.FindAsset<TagsSpec>(spec.TagsSpec.Id) is { } set ? set.Tags ?? [] : [];

    /// <summary>How often the tag occurs in the card's tag set.</summary>
    public int TagCount(AssetRefSlottableSpec card, AssetRefTagSpec tag)
    {
        var count = 0;
        foreach (var item in TagsOf(card))
        {
            if (item == tag)
            {
                count++;
            }
        }
        return count;
    }

    public bool HasTag(AssetRefSlottableSpec card, AssetRefTagSpec tag) => TagCount(card, tag) > 0;

    /// <summary>
    /// A card a player may take: a known card that the configuration offers and that is not the statue (the
    /// configuration names the statue's card for the statue itself, never for a slot).
    /// </summary>
    public bool IsOffered(AssetRefSlottableSpec card)
    {
        if (!card.IsValid || card.Id == Config.StatueSlottableSpecRef.Id || Card(card) is null)
        {
            return false;
        }
        foreach (var offered in Config.SlottableSpecs ?? [])
        {
            if (offered.Id == card.Id)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The card's list position key; see <see cref="CardOrder.SortValue"/>. An unknown card sorts as 0.</summary>
    public int SortValue(AssetRefSlottableSpec card) => Card(card) is { } spec ? CardOrder.SortValue(spec, Assets, Config) : 0;

    /// <summary>Sorts the cards by sort value, ascending; equal values keep their order.</summary>
    public void Sort(List<AssetRefSlottableSpec> cards)
    {
        ArgumentNullException.ThrowIfNull(cards);
        // An insertion sort: stable, and comparing the values themselves, since their difference can overflow.
        var keys = new int[cards.Count];
        for (var i = 0; i < keys.Length; i++)
        {
            keys[i] = SortValue(cards[i]);
        }
        for (var i = 1; i < keys.Length; i++)
        {
            var key = keys[i];
            var card = cards[i];
            var j = i - 1;
            while (j >= 0 && keys[j] > key)
            {
                keys[j + 1] = keys[j];
                cards[j + 1] = cards[j];
                j--;
            }
            keys[j + 1] = key;
            cards[j + 1] = card;
        }
    }
}

/// <summary>A loadout held in a plain list; adding sorts it with the context's sort values.</summary>
public sealed class LoadoutList : ILoadout
{
    private readonly List<AssetRefSlottableSpec> _cards;
    private readonly LoadoutContext _context;

    public LoadoutList(LoadoutContext context, IEnumerable<AssetRefSlottableSpec>? cards = null)
    {
        ArgumentNullException.ThrowIfNull(context);
        _context = context;
        _cards = [.. cards ?? []];
    }

    public IReadOnlyList<AssetRefSlottableSpec> Slottables => _cards;

    public void Add(AssetRefSlottableSpec card)
    {
        if (_cards.Contains(card))
        {
            return;
        }
        _cards.Add(card);
        _context.Sort(_cards);
    }

    public void RemoveAt(int index) => _cards.RemoveAt(index);
}

/// <summary>Where a card goes in a card list: the tag's sort order first, then gold, then mana.</summary>
public static class CardOrder
{
    /// <summary>
    /// The largest sort order of the card's tags, or at once the miner tag's own when the walk meets that tag first;
    /// the smallest integer for a card without tags. Tags that are not found are passed over.
    /// </summary>
    public static int TagValue(SlottableSpec card, IAssetResolver assets, SimulationConfig config)
    {
        ArgumentNullException.ThrowIfNull(card);
        ArgumentNullException.ThrowIfNull(assets);
        ArgumentNullException.ThrowIfNull(config);
        var value = int.MinValue;
        var tags = card.TagsSpec.IsValid ? assets.FindAsset<TagsSpec>(card.TagsSpec.Id)?.Tags ?? [] : [];
        foreach (var tag in tags)
        {
            if (!tag.IsValid || assets.FindAsset<TagSpec>(tag.Id) is not { } spec)
            {
                continue;
            }
            if (tag == config.minerTag)
            {
                return spec.SortOrder;
            }
            value = spec.SortOrder > value ? spec.SortOrder : value;
        }
        return value;
    }

    /// <summary>
    /// Gold + tag value x 100000 + mana x 5 in wrapping 32-bit arithmetic, so a card without tags (the smallest
    /// integer, which wraps to 0) sorts by its costs alone.
    /// </summary>
    public static int SortValue(SlottableSpec card, IAssetResolver assets, SimulationConfig config) =>
        unchecked(card.Cost.Gold + (TagValue(card, assets, config) * 100000) + (card.Cost.Mana * 5));
}
