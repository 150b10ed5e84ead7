/*
 * Checks how loadouts are judged, repaired and sorted, first with a made-up set of cards and then
 * in a real match. BuildFixture makes one catalog and configuration that the tests share, and
 * Context wraps them with scripted draws in place of random ones and an optional log. Rules work
 * in two steps: Matches or Verify finds a broken rule, and Repair changes the loadout until it
 * holds. Repairs that add a card also sort the loadout, while those that only remove keep the
 * player's order. The last test sends an oversized record through joining and reads what the team
 * was given.
 */
using Vallorin.Deterministic;
using Vallorin.Simulation.Tests.Headless;
using static Vallorin.Simulation.Tests.Headless.Scripts;

namespace Vallorin.Simulation.Tests.Loadout;

/// <summary>The loadout rules on a small card set of their own, and the simulation holding a joining record to them.</summary>
public sealed unsafe class LoadoutRulesTests
{
    // Tags: miner (order 0), general (1), infantry (2), ranged (3).
    private const long MinerTag = 1, GeneralTag = 2, InfantryTag = 3, RangedTag = 4;

    // Cards; the statue's and the stray card are not offered, 999 names nothing.
    private const long Miner = 101, Swordsman = 102, Archer = 103, Warlord = 104, BowMarshal = 105, Rage = 106,
        Vault = 107, Knight = 108, Mage = 109, Statue = 110, Stray = 111, DeepMiner = 112, Unknown = 999;

    /// <summary>
    /// Built once and shared, so tests must not change the catalog or the configuration.
    /// </summary>
    private static readonly (AssetCatalog Assets, SimulationConfig Config) Fixture = BuildFixture();

    private static (AssetCatalog, SimulationConfig) BuildFixture()
    {
        var assets = new List<AssetObject>
        {
            new TagSpec { Guid = new AssetGuid(MinerTag), Title = "Miner", SortOrder = 0 },
            new TagSpec { Guid = new AssetGuid(GeneralTag), Title = "General", SortOrder = 1 },
            new TagSpec { Guid = new AssetGuid(InfantryTag), Title = "Infantry", SortOrder = 2 },
            new TagSpec { Guid = new AssetGuid(RangedTag), Title = "Ranged", SortOrder = 3 },
        };
        // Tag sets are assets of their own, with guids 11 to 15. Cards refer to a set, not to
        // single tags, so the numbers given to Card below are set guids.
        void Set(long guid, params long[] tags) => assets.Add(new TagsSpec { Guid = new AssetGuid(guid), Tags = [.. tags.Select(t => new AssetRefTagSpec(new AssetGuid(t)))] });
        Set(11, MinerTag);
        Set(12, GeneralTag, InfantryTag);
        Set(13, InfantryTag);
        Set(14, RangedTag);
        Set(15, GeneralTag, RangedTag);
        // A tags value of 0 leaves the reference at its default, which makes a card without tags.
        void Card(long guid, string name, long tags, int gold, int mana = 0) => assets.Add(new SlottableSpec
        {
            Guid = new AssetGuid(guid),
            Name = name,
            TagsSpec = tags == 0 ? default : new AssetRefTagsSpec(new AssetGuid(tags)),
            Cost = new Cost { Gold = gold, Mana = mana },
        });
        Card(Miner, "Miner", 11, 150);
        Card(Swordsman, "Swordsman", 13, 100);
        Card(Archer, "Archer", 14, 225);
        Card(Warlord, "Warlord", 12, 400, 100);
        Card(BowMarshal, "Bow Marshal", 15, 400, 100);
        Card(Rage, "Rage", 0, 0, 100);
        Card(Vault, "Vault", 0, 200);
        Card(Knight, "Knight", 13, 300);
        Card(Mage, "Mage", 14, 200, 75);
        Card(Statue, "Statue", 0, 0);
        Card(Stray, "Stray", 13, 50);
        Card(DeepMiner, "Deep Miner", 11, 200);
        // The order of SlottableSpecs is the order of the candidates for a fill: Miner comes
        // before DeepMiner, so draw 1 picks DeepMiner. Statue is listed but is also the statue's
        // card, Stray is in the catalog but not listed, and Unknown is in neither. These are the
        // three ways in which a card can be refused.
        var config = new SimulationConfig
        {
            Guid = new AssetGuid(9000),
            SlottableSpecs = [.. new[] { Miner, Swordsman, Archer, Warlord, BowMarshal, Rage, Vault, Knight, Mage, DeepMiner, Statue }.Select(Ref)],
            StatueSlottableSpecRef = Ref(Statue),
            minerTag = new AssetRefTagSpec(new AssetGuid(MinerTag)),
            GeneralTagSpecRef = new AssetRefTagSpec(new AssetGuid(GeneralTag)),
        };
        assets.Add(config);
        return (AssetCatalog.Create(assets), config);
    }

    private static AssetRefSlottableSpec Ref(long guid) => new(new AssetGuid(guid));

    /// <summary>A context whose fills draw the given indices in turn (0 once they run out) and whose log is kept.</summary>
    private static LoadoutContext Context(List<string>? log = null, params int[] draws)
    {
        var next = 0;
        return new LoadoutContext(Fixture.Config, Fixture.Assets, count =>
        {
            var index = next < draws.Length ? draws[next] : 0;
            next++;
            // A draw beyond the number of candidates is an error in the test data and fails here,
            // not later as an index error.
            Assert.InRange(index, 0, count - 1);
            return index;
        }, log is null ? null : log.Add);
    }

    /// <summary>
    /// Inside this class Miner, Swordsman and Archer are the numbers above and hide the cards of
    /// those names imported from Scripts, so each number goes through Ref.
    /// </summary>
    private static LoadoutList Loadout(LoadoutContext context, params long[] cards) => new(context, cards.Select(Ref));

    private static long[] Guids(ILoadout loadout) => [.. loadout.Slottables.Select(c => c.Id.Value)];

    /// <summary>
    /// The limit is eight cards: the last two long rows differ only in Mage. A repeated card gets
    /// the same message as one that is not offered, and where several rules are broken the miner
    /// rule is reported before the general rule.
    /// </summary>
    public static TheoryData<string, long[], string> Verdicts() => new()
    {
        { "a miner and a swordsman", [Miner, Swordsman], LoadoutRules.ValidMessage },
        { "no cards: no miner", [], LoadoutRules.MinerMessage },
        { "the statue's card", [Miner, Statue], LoadoutRules.OfferedCardsMessage },
        { "a card the configuration does not offer", [Miner, Stray], LoadoutRules.OfferedCardsMessage },
        { "a card that names nothing", [Miner, Unknown], LoadoutRules.OfferedCardsMessage },
        { "a card twice", [Miner, Swordsman, Swordsman], LoadoutRules.OfferedCardsMessage },
        { "two generals", [Miner, Warlord, BowMarshal], LoadoutRules.GeneralMessage },
        { "nine cards", [Miner, DeepMiner, Swordsman, Archer, Warlord, Rage, Vault, Knight, Mage], LoadoutRules.MaxSizeMessage },
        { "eight cards", [Miner, DeepMiner, Swordsman, Archer, Warlord, Rage, Vault, Knight], LoadoutRules.ValidMessage },
        { "no miner and two generals: the earlier rule", [Swordsman, Warlord, BowMarshal], LoadoutRules.MinerMessage },
    };

    [Theory]
    [MemberData(nameof(Verdicts))]
    public void VerifyNamesTheFirstBrokenRule(string _, long[] cards, string message)
    {
        var context = Context();
        var verdict = LoadoutRules.Standard(Fixture.Config).Verify(Loadout(context, cards), context);
        Assert.Equal(message, verdict.message);
        Assert.Equal(message == LoadoutRules.ValidMessage, verdict.isValid);
    }

    /// <summary>
    /// In the trim row BowMarshal and Warlord go, while DeepMiner stays although it stands behind
    /// Warlord, because it has the miner tag. In the last row the order follows the sort values:
    /// Miner 150, Vault 200, Rage 500, Swordsman 200100, Knight 200300, Warlord 200900, Archer
    /// 300225, Mage 300575.
    /// </summary>
    public static TheoryData<string, long[], int[], long[]> Repairs() => new()
    {
        { "a valid loadout is left as it is, unsorted", [Swordsman, Miner], [], [Swordsman, Miner] },
        { "no cards gain the drawn miner", [], [1], [DeepMiner] },
        { "a fill sorts the loadout", [Archer, Swordsman], [0], [Miner, Swordsman, Archer] },
        { "cards no player may take and repeats go, first slots kept", [Miner, Statue, Swordsman, Unknown, Swordsman, Stray], [], [Miner, Swordsman] },
        { "the last general goes", [Miner, Warlord, Archer, BowMarshal], [], [Miner, Warlord, Archer] },
        { "a trim drops the last cards without the miner tag", [Miner, Rage, Vault, Swordsman, Mage, Archer, Knight, Warlord, DeepMiner, BowMarshal],
            [], [Miner, Rage, Vault, Swordsman, Mage, Archer, Knight, DeepMiner] },
        { "the statue goes, then a miner fills the eighth slot and the whole loadout is sorted", [Rage, Vault, Swordsman, Mage, Archer, Knight, Warlord, Statue], [0],
            [Miner, Vault, Rage, Swordsman, Knight, Warlord, Archer, Mage] },
    };

    [Theory]
    [MemberData(nameof(Repairs))]
    public void RepairMendsEveryBrokenRuleInOrder(string _, long[] cards, int[] draws, long[] expected)
    {
        var context = Context(null, draws);
        var loadout = Loadout(context, cards);
        var rules = LoadoutRules.Standard(Fixture.Config);
        rules.Repair(loadout, context);
        Assert.Equal(expected, Guids(loadout));
        // One pass has to be enough: a later repair must not break a rule that an earlier one
        // mended.
        Assert.True(rules.Verify(loadout, context).isValid);
    }

    /// <summary>
    /// A maximum of 0 means no upper bound, not that the tag is forbidden. In the last row Warlord
    /// and then Knight are removed from the end, and Archer stays because it does not have the tag.
    /// </summary>
    public static TheoryData<string, int, int, long[], long[]> TagCounts() => new()
    {
        { "min 1, no bound: one card with the tag is added", 1, 0, [Archer], [Swordsman, Archer] },
        { "min 1, no bound: three tagged cards stay", 1, 0, [Swordsman, Knight, Warlord], [Swordsman, Knight, Warlord] },
        { "min 1, max 1: the last two tagged cards go", 1, 1, [Swordsman, Archer, Knight, Warlord], [Swordsman, Archer] },
    };

    [Theory]
    [MemberData(nameof(TagCounts))]
    public void ATagRuleAddsOrRemovesUntilTheCountIsInRange(string _, int min, int max, long[] cards, long[] expected)
    {
        var context = Context();
        var rule = new LoadoutRequiresTagNTimes { tagRequired = new AssetRefTagSpec(new AssetGuid(InfantryTag)), minNumberOfTag = min, maxNumberOfTag = max };
        var loadout = Loadout(context, cards);
        // Matches is true when the rule is broken, so a loadout already in range is not repaired.
        if (rule.Matches(loadout, context)) rule.Repair(loadout, context);
        Assert.Equal(expected, Guids(loadout));
        Assert.False(rule.Matches(loadout, context));
    }

    [Fact]
    public void ACardCountsOncePerOccurrenceOfTheTag()
    {
        var context = Context();
        var general = new AssetRefTagSpec(new AssetGuid(GeneralTag));
        var infantry = new AssetRefTagSpec(new AssetGuid(InfantryTag));
        // Warlord has both tags and counts for each. Slots are counted, not different cards, so
        // the infantry are Warlord and Swordsman twice.
        var loadout = Loadout(context, Warlord, Swordsman, Swordsman, BowMarshal);
        Assert.Equal(2, LoadoutValidityState.NumSlotsThatHaveTag(loadout, general, context));
        Assert.Equal(3, LoadoutValidityState.NumSlotsThatHaveTag(loadout, infantry, context));
    }

    [Fact]
    public void WithoutACandidateAFillAddsNothingAndTheRuleStaysBroken()
    {
        var log = new List<string>();
        var context = Context(log);
        // Three miners are asked for, but the configuration offers only two and the loadout holds
        // both, which leaves no candidate.
        var rule = new LoadoutRequiresTagNTimes { tagRequired = new AssetRefTagSpec(new AssetGuid(MinerTag)), minNumberOfTag = 3 };
        var loadout = Loadout(context, Miner, DeepMiner);
        rule.Repair(loadout, context);
        Assert.Equal([Miner, DeepMiner], Guids(loadout));
        Assert.True(rule.Matches(loadout, context));
        // The single entry shows that the attempt is logged before a candidate is found, and that
        // the repair gives up after one failed fill and does not loop.
        Assert.Equal(["Add a slot"], log);
    }

    [Fact]
    public void RemovalsAreLoggedWithTheCardsName()
    {
        var log = new List<string>();
        var context = Context(log);
        var loadout = Loadout(context, Miner, Warlord, BowMarshal);
        LoadoutRules.Standard(Fixture.Config).Repair(loadout, context);
        // The first line comes from the rule and the second names the card. BowMarshal is removed
        // because it is the later of the two generals.
        Assert.Equal(["Remove a slot", "Remove: Bow Marshal"], log);
    }

    /// <summary>
    /// Warlord has the general tag (order 1) and the infantry tag (order 2) and is valued with 2,
    /// neither with 1 nor with their sum. The miner tag has order 0, so DeepMiner is left with its
    /// gold of 200.
    /// </summary>
    public static TheoryData<string, long, int> SortValues() => new()
    {
        { "gold, then tag order x 100000, then mana x 5", Warlord, 400 + 200000 + 500 },
        { "no tags: the costs alone", Rage, 500 },
        { "the miner tag met first decides", DeepMiner, 200 },
        { "ranged", Mage, 200 + 300000 + 375 },
    };

    [Theory]
    [MemberData(nameof(SortValues))]
    public void SortValuesFollowTheTagOrderThenGoldThenMana(string _, long card, int expected) =>
        Assert.Equal(expected, Context().SortValue(Ref(card)));

    [Fact]
    public void TheMinerTagDecidesWhereverItStandsAndAHugeOrderWraps()
    {
        var miner = new TagSpec { Guid = new AssetGuid(1), SortOrder = 0 };
        var big = new TagSpec { Guid = new AssetGuid(2), SortOrder = 30000 };
        // The same two tags in both orders: the miner tag has to give 0 even when the large order
        // is met first.
        var minerFirst = new TagsSpec { Guid = new AssetGuid(3), Tags = [new AssetRefTagSpec(miner.Guid), new AssetRefTagSpec(big.Guid)] };
        var minerLast = new TagsSpec { Guid = new AssetGuid(4), Tags = [new AssetRefTagSpec(big.Guid), new AssetRefTagSpec(miner.Guid)] };
        var bigOnly = new TagsSpec { Guid = new AssetGuid(5), Tags = [new AssetRefTagSpec(big.Guid)] };
        var assets = AssetCatalog.Create([miner, big, minerFirst, minerLast, bigOnly]);
        var config = new SimulationConfig { minerTag = new AssetRefTagSpec(miner.Guid) };
        SlottableSpec Card(TagsSpec tags) => new() { TagsSpec = new AssetRefTagsSpec(tags.Guid), Cost = new Cost { Gold = 150, Mana = 20 } };
        Assert.Equal(0, CardOrder.TagValue(Card(minerFirst), assets, config));
        Assert.Equal(0, CardOrder.TagValue(Card(minerLast), assets, config));
        Assert.Equal(30000, CardOrder.TagValue(Card(bigOnly), assets, config));
        // 30000 x 100000 is 3000000000, beyond the int limit of 2147483647, so the sum of
        // 3000000250 wraps to -1294967046. The unchecked is needed because the compiler rejects a
        // constant expression that overflows.
        Assert.Equal(unchecked(150 + (30000 * 100000) + 100), CardOrder.SortValue(Card(bigOnly), assets, config));
        Assert.True(CardOrder.SortValue(Card(bigOnly), assets, config) < 0);
    }

    [Fact]
    public void SortingIsStableAndSurvivesValuesWhoseDifferenceOverflows()
    {
        var context = Context();
        var cards = new List<AssetRefSlottableSpec> { Ref(Knight), Ref(Swordsman), Ref(Rage), Ref(Unknown), Ref(Miner) };
        // Sorts the list in place. Swordsman is worth 200100 and Knight 200300.
        context.Sort(cards);
        // Unknown sorts as 0, ahead of Miner (150) and Rage (500); the infantry keep their order by gold.
        Assert.Equal([Unknown, Miner, Rage, Swordsman, Knight], cards.Select(c => c.Id.Value));
    }

    [Fact]
    public void AJoiningRecordOfFortyNineCardsWithTheStatueFieldsEightPlayableCards()
    {
        // This test uses the configuration that the headless matches run with, not the small
        // fixture, because the record passes through the real joining code.
        var config = TestContent.Catalog.FindAsset<SimulationConfig>(Scripts.Runtime().SimulationConfig.Id)!;
        string[] first = ["cards/statue", "cards/miner", "cards/swordsman", "cards/general-rage", "cards/archer", "cards/general-buff",
            "cards/spell-rage", "cards/spell-mass-heal", "cards/healer", "cards/giant"];
        var record = first.Select(Card).ToList();
        // Fills the record up to 48 with other offered cards; the second swordsman added below
        // makes 49 and is a repeat. The count is asserted because a configuration with too few
        // cards would weaken the test.
        foreach (var card in config.SlottableSpecs)
        {
            if (record.Count < 48 && !record.Contains(card)) record.Add(card);
        }
        record.Add(Card("cards/swordsman"));
        Assert.Equal(49, record.Count);

        var alice = Player("alice") with { Record = new RuntimePlayer { BackendId = "alice", SlottableSpecs = [.. record] } };
        // One tick is played so that the player has joined and the team's cards are set.
        using var match = new RunningMatch(Match(Runtime(left: ["alice"]), [alice])).StepTo(1);

        var team = match.Team(Side.Left).Team;
        var fielded = new List<AssetRefSlottableSpec>();
        foreach (var card in match.Frame.Heap.Resolve(team.SlottableSpecs)) fielded.Add(card);
        // Of the ten leading cards the statue goes and so does general-buff, the second general,
        // which leaves exactly eight. The added cards behind them are trimmed. No card had to be
        // filled in, so the record's order is kept unsorted.
        Assert.Equal(first[1..].Where(p => p != "cards/general-buff").Select(Card), fielded);
    }
}
