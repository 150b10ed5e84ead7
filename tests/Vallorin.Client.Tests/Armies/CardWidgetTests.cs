/*
 * Builds cards, tags and a configuration in code, registers them in a content folder, and checks
 * what the game derives from a card and how the widgets show it. Cards refer to their tags by
 * GUID, so the tags and the configuration are registered in the constructor, before a test creates
 * its first card. The first tests cover slot type, sort value and colour; the later ones fill
 * cost, frame, description and picture widgets from such cards. The icons are examined pixel by
 * pixel at the end.
 */
using System.Numerics;
using Vallorin.Armies;
using Vallorin.Client.Bindings;
using Vallorin.Client.Tests.Bindings;
using Vallorin.Deterministic;
using Vallorin.Engine;
using Vallorin.Engine.UI;
using Vallorin.Simulation;

namespace Vallorin.Client.Tests.Armies;

/// <summary>The card asset's derived facts and the card widgets, on card assets registered in code.</summary>
public sealed class CardWidgetTests : IDisposable
{
    /// <summary>
    /// GUIDs of the tags. The sort orders given in the constructor differ from them on purpose of
    /// the checks: Big has GUID 4 but order 9, so mixing the two up shows in the results.
    /// </summary>
    private const long Mythic = 1, General = 2, Miner = 3, Big = 4, Revealed = 5;
    private readonly ContentFolder _content = new();
    private readonly SimulationConfigAsset _config;

    public CardWidgetTests()
    {
        Tag(Mythic, "Mythic", 7);
        Tag(General, "General", 1);
        Tag(Miner, "Miner", 0);
        Tag(Big, "Big", 9);
        Tag(Revealed, "Hidden gem", 2, revealed: true);
        _config = new SimulationConfigAsset
        {
            Settings = new SimulationConfig
            {
                Guid = new AssetGuid(900),
                MythicTagSpecRef = new AssetRefTagSpec(new AssetGuid(Mythic)),
                GeneralTagSpecRef = new AssetRefTagSpec(new AssetGuid(General)),
                minerTag = new AssetRefTagSpec(new AssetGuid(Miner)),
            },
        };
        _content.Registry.Add(_config);
    }

    public void Dispose() => _content.Dispose();

    private void Tag(long guid, string title, int order, bool revealed = false) =>
        _content.Registry.Add(new TagSpecAsset { Settings = new TagSpec { Guid = new AssetGuid(guid), Title = title, SortOrder = order, ShouldBeRevealed = revealed } });

    /// <summary>
    /// Each card takes two GUIDs from here, one for its tag set and one for itself. The count
    /// starts above the tags and must stay below 700, where the fixed GUIDs of the templates and
    /// the configuration begin.
    /// </summary>
    private int _next = 100;

    /// <summary>
    /// Registers the tag set first and then the card that points to it. A spell or research is only
    /// a reference to GUID 5000 or 5001, with no asset registered here, so these cards suit only
    /// checks that ask whether the reference is set.
    /// </summary>
    private SlottableSpecAsset Card(long[] tags, int gold = 0, int mana = 0, bool spell = false, bool research = false, ResearchLevel[]? levels = null)
    {
        var set = new TagsSpec { Guid = new AssetGuid(_next++), Tags = [.. tags.Select(t => new AssetRefTagSpec(new AssetGuid(t)))] };
        _content.Registry.Add(new TagsSpecAsset { Settings = set });
        var card = new SlottableSpecAsset
        {
            Settings = new SlottableSpec
            {
                Guid = new AssetGuid(_next++),
                Name = "Card",
                TagsSpec = new AssetRefTagsSpec(set.Guid),
                Cost = new Cost { Gold = gold, Mana = mana },
                RefSpellSpec = spell ? new AssetRefSpellSpec(new AssetGuid(5000)) : default,
                RefResearchSpec = research ? new AssetRefResearchSpec(new AssetGuid(5001)) : default,
                ResearchLevels = levels ?? [],
            },
        };
        _content.Registry.Add(card);
        return card;
    }

    /// <summary>
    /// The rows follow the order of the rules, and several meet more than one: the first has both
    /// tags with General listed first, and the spell also has a research. Swapping two rules would
    /// make such a row fail.
    /// </summary>
    public static TheoryData<string, long[], int, bool, bool, SlotType> Types() => new()
    {
        { "the mythic and the general tag: mythic", [General, Mythic], 0, false, false, SlotType.Mythic },
        { "the general tag", [General], 400, false, false, SlotType.General },
        { "a spell, even with a research", [], 0, true, true, SlotType.Spell },
        { "no research: a unit", [Big], 100, false, false, SlotType.Unit },
        { "a research costing nothing: an enchantment", [], 0, false, true, SlotType.Enchantment },
        { "a research of 25 gold: an upgrade", [], 25, false, true, SlotType.Upgrade },
    };

    [Theory]
    [MemberData(nameof(Types))]
    public void TheSlotTypeIsTheFirstRuleThatHolds(string _, long[] tags, int gold, bool spell, bool research, SlotType expected)
    {
        var card = Card(tags, gold, spell: spell, research: research);
        Assert.Equal(expected, card.SlotType(_config));
        // Being an upgrade needs both a research and a gold cost above zero; the general card
        // costs 400 gold but has no research, so it is none.
        Assert.Equal(research && gold > 0, card.IsUpgrade());
        Assert.Equal(SlotTypeColorData.Current.Color(expected), SlotTypeColorData.Current.Color(card.SlotType(_config)));
    }

    [Fact]
    public void SortAndTagValuesComeFromTheTagsSortOrders()
    {
        // The highest sort order among the tags, 2, gives 200,000; the 150 gold adds 150 and the
        // 20 mana adds 100, together 200,250.
        Assert.Equal(200250, Card([General, Revealed], gold: 150, mana: 20).SortValue(_config));
        // A miner tag makes the value 0, even beside Big with its order of 9.
        Assert.Equal(0, Card([Miner, Big]).TagValue(_config));
        // The value is the highest order, 9, and not the sum, which would be 10.
        Assert.Equal(9, Card([General, Big]).TagValue(_config));
        // Without tags only the cost part remains, the same 250 as in the first check.
        Assert.Equal(150 + 100, Card([], gold: 150, mana: 20).SortValue(_config));
        Assert.True(Card([Revealed]).ShouldBeRevealed());
        Assert.False(Card([Big]).ShouldBeRevealed());
    }

    [Fact]
    public void ASlotTypeOutsideTheSixIsRefused() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => SlotTypeColorData.Current.Color((SlotType)6));

    [Fact]
    public void TheColourTableAnswersByTheCardsTypeUnderItsConfiguration()
    {
        // A table of its own, so that changing its colour does not touch the shared Current table.
        // It gets the configuration because a card's type depends on which tags that names as
        // mythic and general.
        var table = DataAsset.CreateInstance<SlotTypeColorData>("Colours");
        table.spell = Color.red;
        table.simulationConfigAsset = _config;
        Assert.Equal(Color.red, table.Color(Card([], mana: 50, spell: true)));
    }

    /// <summary>
    /// The texts begin empty and active, so a test sees both the hiding of a zero part and the
    /// filling of the other.
    /// </summary>
    private static (SlotItemCost Cost, Text Gold, Text Mana) CostWidget()
    {
        var root = new GameObject("Cost");
        var cost = root.AddComponent<SlotItemCost>();
        cost.goldText = UiBuilder.CreateText("Gold", root.transform, "");
        cost.crystalText = UiBuilder.CreateText("Mana", root.transform, "");
        return (cost, cost.goldText, cost.crystalText);
    }

    [Theory]
    [InlineData(0, 75, "", "75")]
    [InlineData(1500, 0, "1,500", "")]
    [InlineData(1234567, 20, "1,234,567", "20")]
    public void TheCostShowsOnlyItsNonZeroPartsWithThousandsGrouped(int gold, int mana, string goldShown, string manaShown)
    {
        var (cost, goldText, manaText) = CostWidget();
        cost.Setup(Card([], gold, mana, spell: true));
        // An empty expected string means the part is zero and its object must be hidden; its text
        // is then left unchecked.
        Assert.Equal(goldShown.Length > 0, goldText.gameObject.activeSelf);
        Assert.Equal(manaShown.Length > 0, manaText.gameObject.activeSelf);
        // The gold is expected with commas, so 1234567 must read 1,234,567.
        if (goldShown.Length > 0) Assert.Equal(goldShown, goldText.text);
        if (manaShown.Length > 0) Assert.Equal(manaShown, manaText.text);
    }

    [Theory]
    [InlineData(0, "150")]
    [InlineData(1, "300")]
    [InlineData(2, "100")]
    public void AResearchSlotShowsTheCostOfItsNextLevelOrTheCardsOwn(int level, string gold)
    {
        var (cost, goldText, _) = CostWidget();
        // Levels count from 0: level 0 shows the first entry, 150, and level 1 the second, 300.
        // Level 2 is past the end of the list, so the card's own 100 is shown.
        var card = Card([], 100, research: true, levels: [new ResearchLevel { Cost = new Cost { Gold = 150 } }, new ResearchLevel { Cost = new Cost { Gold = 300 } }]);
        cost.Setup(card.Settings!, level);
        Assert.Equal(gold, goldText.text);
    }

    [Fact]
    public void APresenterShowsTheFramesOfTheCardsTagsWithTheIconAndTheMythicStar()
    {
        var root = new GameObject("Presenter");
        var presenter = root.AddComponent<SlottableItemPresenter>();
        // The presenter is told which tag is the mythic one; the star on a frame depends on the
        // card having that tag, not on the tag of the frame.
        presenter.mythicSpecRef = new AssetRefTagSpec(new AssetGuid(Mythic));
        presenter.hasFlag = true;
        presenter.simulationConfig = _config.Settings;
        // Builds one frame for a tag below the presenter's object. The presenter is never handed
        // the frames, so the parent link is what ties them to it.
        SlotConfigurationItem Frame(long tag)
        {
            var frame = new GameObject("Frame" + tag);
            frame.transform.SetParent(root.transform, false);
            var item = frame.AddComponent<SlotConfigurationItem>();
            item.tagSpecAsset = _content.Registry.FindWrapper<TagSpecAsset>(new AssetGuid(tag));
            item.icon = UiBuilder.CreateImage("Icon", frame.transform, Color.white);
            item.mythicStar = UiBuilder.CreateImage("Star", frame.transform, Color.white);
            item.flag = new GameObject("Flag");
            item.flag.transform.SetParent(frame.transform, false);
            item.selected = new GameObject("Selected");
            item.selected.transform.SetParent(frame.transform, false);
            return item;
        }
        var general = Frame(General);
        var big = Frame(Big);
        var mythic = Frame(Mythic);
        // Lets the new components run a frame before the first Setup; the selection mark must
        // already be hidden then.
        _content.Host.Step();
        Assert.False(general.selected!.activeSelf);

        // The card has two tags, so two frames are shown at once and the frame for Big is hidden.
        presenter.Setup(Card([General, Mythic]));
        Assert.True(general.gameObject.activeSelf);
        Assert.True(mythic.gameObject.activeSelf);
        Assert.False(big.gameObject.activeSelf);
        // This is the frame of the general tag, and it bears the star because the card is also
        // mythic.
        Assert.True(general.mythicStar!.gameObject.activeSelf);
        Assert.True(general.flag!.activeSelf);
        Assert.Same(CardIcons.For(CardIconKind.Star), general.icon!.sprite);

        // The same frames are used again, so Setup must also take back what the former card
        // showed, such as the star.
        presenter.Setup(Card([Big]));
        Assert.False(big.mythicStar!.gameObject.activeSelf);
        presenter.SetSelected(true);
        Assert.True(big.selected!.activeSelf);
    }

    [Fact]
    public void AFixateRowDescribesTheStackingOfTheCardsUnitAndACardWithoutFixateHasNoText()
    {
        // Three cases are needed: a unit with Fixate, a unit without it, and a card that names no
        // unit. Only the first has a text; its numbers 3 and 5 come from this prototype.
        var template = new EntityTemplate { Guid = new AssetGuid(700), Prototypes = [new Fixate_Prototype { ExtraDamagePerLevel = 3, MaxLevel = 5 }] };
        var plain = new EntityTemplate { Guid = new AssetGuid(701), Prototypes = [new Health_Prototype()] };
        _content.Registry.Add(new EntityTemplateAsset { Settings = template });
        _content.Registry.Add(new EntityTemplateAsset { Settings = plain });
        var row = new FixateSlotInfoAsset { Settings = new FixateSlotInfo() };
        var fixating = Card([]);
        fixating.Settings!.AssetRefEntityPrototype = new AssetRefEntityTemplate(template.Guid);
        var other = Card([]);
        other.Settings!.AssetRefEntityPrototype = new AssetRefEntityTemplate(plain.Guid);

        Assert.Equal("Consecutive attacks on a target will stack 3 damage up to a maxiumum of 5 stacks", row.Description(fixating));
        Assert.Null(row.Description(other));
        Assert.Null(row.Description(Card([])));
        // The row explains an ability and so has an empty cost, even for a card it describes.
        Assert.Equal(default, row.Cost(fixating));
    }

    /// <summary>Holds every load until the test completes it.</summary>
    private sealed class HeldLoader : IRemoteAssetLoader
    {
        /// <summary>
        /// Loads stay here in the order they were asked for, so a test can complete them in any
        /// order by index.
        /// </summary>
        public readonly List<(string Key, Action<object?> Complete)> Pending = [];

        /// <summary>
        /// The closure hides T, which lets loads of different types share one list; an asset of
        /// another type reaches the callback as null.
        /// </summary>
        public void Load<T>(RemoteAssetReference<T> reference, Action<T?> completed) where T : class =>
            Pending.Add((reference.key, asset => completed(asset as T)));
    }

    [Fact]
    public void AFeatureViewDropsALateLoadForACardItNoLongerShows()
    {
        var parent = new GameObject("Features");
        var view = new GameObject("FeatureView").AddComponent<SlotFeatureView>();
        view.featureImageParent = parent;
        var loader = new HeldLoader();
        view.loader = loader;
        var sprite = Sprite.Create(new Texture2D(4, 4));
        var first = Card([]);
        first.featureSprite.key = "first";
        var second = Card([]);
        second.featureSprite.key = "second";

        // Both loads are still open when the second card takes over, and the view stays hidden
        // until a picture arrives.
        view.Setup(first);
        view.Setup(second);
        Assert.False(view.gameObject.activeSelf);
        // The first card's picture comes late. It must neither become the shown feature nor leave
        // an object under the parent.
        loader.Pending[0].Complete(sprite);
        Assert.Null(view.LastFeature);
        Assert.Empty(parent.transform.Cast<Transform>());

        // The same sprite is now accepted, so what counts is the card the load was made for, not
        // the picture.
        loader.Pending[1].Complete(sprite);
        var shown = Assert.IsType<GameObject>(view.LastFeature);
        Assert.Equal("PreviewImage", shown.name);
        Assert.Same(sprite, shown.GetComponent<Image>()!.sprite);
        Assert.True(view.gameObject.activeSelf);
        Assert.Equal(Vector2.Zero, shown.GetComponent<RectTransform>()!.anchorMin);
    }

    [Fact]
    public void DrawnIconsDifferByKindAndAreDrawnOnce()
    {
        var crown = CardIcons.For(CardIconKind.Crown);
        // The second request must return the same sprite object, not an equal one drawn again.
        Assert.Same(crown, CardIcons.For(CardIconKind.Crown));
        var covered = new Dictionary<CardIconKind, int>();
        foreach (var kind in Enum.GetValues<CardIconKind>())
        {
            var texture = CardIcons.For(kind).texture;
            Assert.Equal(CardIcons.Size, texture.width);
            // The index runs over the whole square: the remainder gives the column and the
            // quotient the row. Pixels more than half opaque count as covered.
            covered[kind] = Enumerable.Range(0, CardIcons.Size * CardIcons.Size).Count(i => texture.GetPixel(i % CardIcons.Size, i / CardIcons.Size).a > 0.5f);
            // Every picture covers a fair share of its square and leaves its corners clear.
            Assert.InRange(covered[kind], CardIcons.Size * CardIcons.Size / 20, CardIcons.Size * CardIcons.Size / 2);
            Assert.Equal(0, texture.GetPixel(0, 0).a);
        }
        // The covered areas serve as fingerprints of the shapes, so a new kind must differ from
        // the others in its number of pixels too, not only in its outline.
        Assert.Equal(covered.Count, covered.Values.Distinct().Count());
    }
}
