/*
 * Exercises the helpers that pair a parent's child cards with a list of items, sort children by a
 * component and find components across the scene. xUnit makes a new instance for each test, so
 * every test gets its own headless host, disposed when it ends. The tests build a small object
 * tree, call one helper, then read the tree back through child order, names and active flags. The
 * two nested behaviours serve as the component types the helpers look for.
 */
using Vallorin.Engine;
using Vallorin.Engine.Headless;
using Vallorin.Framework.Utilities;

namespace Vallorin.Client.Tests;

public sealed class TransformHelpersTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    public sealed class Card : Behaviour
    {
        public string? item;
    }

    public sealed class Rank : Behaviour
    {
        public int value;
    }

    private static Transform ListWithCards(int cards)
    {
        var parent = new GameObject("List").transform;
        for (var i = 0; i < cards; i++)
        {
            var card = new GameObject($"Card{i}");
            card.transform.SetParent(parent, false);
            card.AddComponent<Card>();
        }
        return parent;
    }

    /// <summary>
    /// Three cards for five items grow to five by cloning; five cards for two items stay five with
    /// three hidden; no items hides all three. With no card at all there is nothing to clone, so
    /// four items still give no pairs.
    /// </summary>
    [Theory]
    [InlineData(3, 5, 5)]
    [InlineData(5, 2, 5)]
    [InlineData(3, 0, 3)]
    [InlineData(0, 4, 0)]
    public void A_complete_walk_activates_exactly_one_card_per_item_in_item_order(int cards, int items, int cardsAfter)
    {
        var parent = ListWithCards(cards);
        var data = Enumerable.Range(0, items).Select(i => $"item{i}").ToList();

        var pairs = TransformHelpers.CardifyList<Card, string>(parent, data).ToList();
        foreach (var (card, item) in pairs) card.item = item;

        var all = parent.GetComponentsInChildren<Card>(includeInactive: true);
        Assert.Equal(cardsAfter, all.Length);
        Assert.Equal(cards == 0 ? [] : data, pairs.Select(p => p.Item));
        Assert.Equal(cards == 0 ? 0 : items, all.Count(c => c.gameObject.activeSelf));
        Assert.All(all.Take(items), c => Assert.True(c.gameObject.activeSelf));
        Assert.Equal(pairs.Select(p => p.Card), all.Take(pairs.Count));
    }

    [Fact]
    public void Nothing_happens_until_the_sequence_is_walked_and_hidden_cards_are_reused_before_cloning()
    {
        var parent = ListWithCards(3);
        // Walking a one-item list leaves Card0 active and hides the other two, which sets up the
        // hidden cards to be reused.
        TransformHelpers.CardifyList<Card, int>(parent, [1]).ToList();
        Assert.Single(parent.GetComponentsInChildren<Card>());

        var pending = TransformHelpers.CardifyList<Card, int>(parent, [1, 2, 3, 4]);
        // Still three children: calling the helper does no work, and the ToList below is what
        // walks the sequence and adds the fourth.
        Assert.Equal(3, parent.childCount);
        pending.ToList();

        Assert.Equal(4, parent.childCount);
        // The name of the last child shows that the clone is made from the first card and added
        // after the existing ones.
        Assert.Equal(["Card0", "Card1", "Card2", "Card0(Clone)"], parent.Cast<Transform>().Select(t => t.gameObject.name));
        Assert.All(parent.GetComponentsInChildren<Card>(includeInactive: true), c => Assert.True(c.gameObject.activeSelf));
    }

    [Fact]
    public void Sort_puts_children_with_the_component_first_in_descending_order()
    {
        var parent = new GameObject("Parent").transform;
        foreach (var (name, rank) in new (string, int?)[] { ("none", null), ("one", 1), ("three", 3) })
        {
            var child = new GameObject(name);
            child.transform.SetParent(parent, false);
            if (rank is { } r) child.AddComponent<Rank>().value = r;
        }

        // The comparison itself is ascending, yet rank 3 ends before rank 1, so the helper
        // reverses the comparer's order.
        TransformHelpers.Sort<Rank>(parent, (a, b) => a.value - b.value);

        Assert.Equal(["three", "one", "none"], parent.Cast<Transform>().Select(t => t.gameObject.name));
    }

    [Fact]
    public void Finding_all_components_includes_inactive_objects_but_not_kept_alive_ones()
    {
        var inactive = new GameObject("Hidden");
        inactive.AddComponent<Card>();
        inactive.SetActive(false);
        var kept = new GameObject("Kept");
        kept.AddComponent<Card>();
        // This object is active and has a Card, so its absence from the result comes from being
        // kept alive across scenes.
        EngineObject.DontDestroyOnLoad(kept);

        var found = TransformHelpers.FindObjectsOfTypeAll<Card>();

        Assert.Equal(["Hidden"], found.Select(c => c.gameObject.name));
    }
}
