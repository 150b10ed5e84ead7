/*
 * Checks a loadout from its list of cards to the stored text and back, then the validator that
 * repairs it, and last the armies of a whole session. A loadout is stored in the preferences under
 * "loadout_" and its name, and reading Slottables is what loads that record. Loading needs the
 * configuration and the catalog, because stored GUIDs are checked against the cards offered. Each
 * test in the first class uses its own name, so it reads only the record it wrote.
 */
using Vallorin.Armies;
using Vallorin.Deterministic;
using Vallorin.Engine;
using Vallorin.Engine.Headless;
using Vallorin.Framework.Save;
using Vallorin.Match;
using Vallorin.Simulation;

namespace Vallorin.Client.Tests.Armies;

/// <summary>A loadout's stored record, its report form and hash, loading and storing, and the validator on the shipped content.</summary>
public sealed class LoadoutDataTests : IDisposable
{
    private const long MinerTag = 1;
    /// <summary>
    /// Stray is in the catalog but not among the configuration's SlottableSpecs: a known card that
    /// is not offered. The others are both.
    /// </summary>
    private const long Miner = 5, Archer = 7, Swordsman = 9, Statue = 11, Stray = 13;
    private readonly HeadlessHost _host = new();
    private readonly AssetCatalog _assets;
    private readonly SimulationConfig _config;

    public LoadoutDataTests()
    {
        // The miner's tag has order 0 and the archer's 3, which puts the miner first when a
        // loadout is sorted.
        var miner = new TagSpec { Guid = new AssetGuid(MinerTag), SortOrder = 0 };
        var ranged = new TagSpec { Guid = new AssetGuid(2), SortOrder = 3 };
        var minerSet = new TagsSpec { Guid = new AssetGuid(3), Tags = [new AssetRefTagSpec(miner.Guid)] };
        var rangedSet = new TagsSpec { Guid = new AssetGuid(4), Tags = [new AssetRefTagSpec(ranged.Guid)] };
        // A card without tags gets a default reference instead of one to an empty tag set.
        SlottableSpec Card(long guid, TagsSpec? tags, int gold) => new() { Guid = new AssetGuid(guid), Name = "Card " + guid, TagsSpec = tags is null ? default : new AssetRefTagsSpec(tags.Guid), Cost = new Cost { Gold = gold } };
        _config = new SimulationConfig
        {
            Guid = new AssetGuid(100),
            SlottableSpecs = [Ref(Miner), Ref(Archer), Ref(Swordsman), Ref(Statue)],
            StatueSlottableSpecRef = Ref(Statue),
            minerTag = new AssetRefTagSpec(miner.Guid),
        };
        _assets = AssetCatalog.Create([miner, ranged, minerSet, rangedSet, Card(Miner, minerSet, 150), Card(Archer, rangedSet, 225),
            Card(Swordsman, null, 100), Card(Statue, null, 0), Card(Stray, null, 10), _config]);
    }

    public void Dispose() => _host.Dispose();

    private static AssetRefSlottableSpec Ref(long guid) => new(new AssetGuid(guid));

    /// <summary>
    /// Fills the list directly and not through Add, so nothing is sorted, stored or queued before
    /// the test acts.
    /// </summary>
    private LoadoutData Loadout(string name, params long[] cards)
    {
        var loadout = new LoadoutData(name) { simulationConfig = _config, assets = _assets };
        loadout.slottables.AddRange(cards.Select(Ref));
        return loadout;
    }

    [Theory]
    [InlineData(new long[] { 5, 7 }, "[5,7]", "fa92f47a93bb4fad971feeb23665bcde")]
    [InlineData(new long[0], "[]", "d751713988987e9331980363e24189ce")]
    [InlineData(new long[] { -9223372036854775808, 9223372036854775807 }, "[-9223372036854775808,9223372036854775807]", null)]
    public void TheReportFormIsABareArrayOfGuidsAndTheHashIsItsMd5(long[] cards, string serialized, string? hash)
    {
        var loadout = Loadout("report", cards);
        Assert.Equal(serialized, loadout.Serialized());
        Assert.Matches("^[0-9a-f]{32}$", loadout.Hash());
        // The row with the smallest and largest 64-bit values gives no hash; there only the exact
        // digits and the form of the hash are checked.
        if (hash is not null) Assert.Equal(hash, loadout.Hash());
        // Neither the report form nor the hash loads the stored record; both work on the cards as
        // they stand.
        Assert.False(loadout.IsLoaded);
    }

    [Fact]
    public void AnAddSortsAndStoresTheWholeLoadoutUnderItsKey()
    {
        var loadout = Loadout("A", Archer);
        // The miner is added last but stored first, and the record holds the whole list, not just
        // the new card.
        loadout.Add(Ref(Miner));
        Assert.Equal([Ref(Miner), Ref(Archer)], loadout.Slottables);
        Assert.Equal("{\"SlottableSpecAssetGuids\":[{\"Value\":5},{\"Value\":7}]}", Preferences.GetString("loadout_A"));
        // Besides the preferences, the change is put in the queue of pending saves, and a second
        // key keeps a time.
        Assert.Equal("loadout_A", Assert.Single(SaveData.PendingSaveQueue).Key);
        Assert.True(Preferences.HasKey("loadout_A_time"));
    }

    [Fact]
    public void AddingAPresentCardStoresNothingAndRemovingAnAbsentOneStoresTheListUnchanged()
    {
        var loadout = Loadout("B", Miner);
        loadout.Add(Ref(Miner));
        // The queue is still empty, so adding a card already present returns before it stores.
        Assert.Empty(SaveData.PendingSaveQueue);
        loadout.Remove(Ref(Archer));
        Assert.Equal("{\"SlottableSpecAssetGuids\":[{\"Value\":5}]}", Preferences.GetString("loadout_B"));
        // Clearing writes an empty list and does not remove the key. The difference matters on
        // loading, where an empty list empties the loadout but a missing key leaves its cards.
        loadout.Clear();
        Assert.Equal("{\"SlottableSpecAssetGuids\":[]}", Preferences.GetString("loadout_B"));
    }

    /// <summary>
    /// Each row gives the stored text and the cards expected in a loadout that begins with one
    /// Archer. In the mixed row 999 is in no catalog and 13 is not offered, so both go, while 9, 5
    /// and 9 keep their order and the repeat. Loading neither sorts nor cuts to a number of slots.
    /// </summary>
    public static TheoryData<string, string?, long[]> Loads() => new()
    {
        { "no key: the cards stay", null, [Archer] },
        { "a record without the list: the cards stay", "{}", [Archer] },
        { "an empty list empties", "{\"SlottableSpecAssetGuids\":[]}", [] },
        { "stored order, repeats kept, unknown and unoffered cards dropped",
            "{\"SlottableSpecAssetGuids\":[{\"Value\":9},{\"Value\":999},{\"Value\":5},{\"Value\":13},{\"Value\":9}]}", [Swordsman, Miner, Swordsman] },
        { "nine cards stay nine", "{\"SlottableSpecAssetGuids\":[" + string.Join(",", Enumerable.Repeat("{\"Value\":7}", 9)) + "]}", [.. Enumerable.Repeat(Archer, 9)] },
        { "text that is not JSON: the cards stay", "{\"SlottableSpecAssetGuids\":[{\"Value\":", [Archer] },
        { "a GUID written as text: the cards stay", "{\"SlottableSpecAssetGuids\":[{\"Value\":\"5\"}]}", [Archer] },
    };

    [Theory]
    [MemberData(nameof(Loads))]
    public void LoadingTakesTheStoredCardsTheConfigurationOffers(string _, string? stored, long[] expected)
    {
        // The record must be there before Slottables is first read, as that read does the loading.
        if (stored is not null) Preferences.SetString("loadout_C", stored);
        var loadout = Loadout("C", Archer);
        Assert.Equal(expected.Select(Ref), loadout.Slottables);
        // The loadout counts as loaded even after a missing or unreadable record, not only after a
        // good one.
        Assert.True(loadout.IsLoaded);
    }

    [Fact]
    public void ALoadoutReadBeforeItsConfigurationIsKnownKeepsItsStoredCardsForLater()
    {
        Preferences.SetString("loadout_F", "{\"SlottableSpecAssetGuids\":[{\"Value\":9},{\"Value\":5}]}");
        var loadout = new LoadoutData("F");
        // Without a configuration the read gives nothing and does not mark the loadout as loaded,
        // so the next read can try again.
        Assert.Empty(loadout.Slottables);
        Assert.False(loadout.IsLoaded);
        loadout.simulationConfig = _config;
        loadout.assets = _assets;
        // The stored order 9, 5 is kept; an added card would have caused a sort.
        Assert.Equal([Ref(Swordsman), Ref(Miner)], loadout.Slottables);
    }

    [Fact]
    public void AnUnreadableRecordIsLoggedAndTheLoadoutStaysUsable()
    {
        Preferences.SetString("loadout_D", "not json");
        var loadout = Loadout("D", Archer);
        // The failed load must leave the Archer in place, and adding must still work after it.
        loadout.Add(Ref(Miner));
        Assert.Equal([Ref(Miner), Ref(Archer)], loadout.Slottables);
        // The message has to name the key, so that the damaged record can be found.
        Assert.True(_host.Engine.Log.Contains(Vallorin.Engine.LogLevel.Error, "loadout_D"));
    }

    [Fact]
    public void TheValidatorRepairsWithTheStandardRulesAndStoresTheResult()
    {
        var validator = DataAsset.CreateInstance<LoadoutValidator>("LoadoutValidator");
        // Until it is configured the validator accepts any loadout, even one with only the statue.
        Assert.True(validator.Verify(Loadout("E", Statue)).isValid);
        validator.Configure(_config, _assets);
        var loadout = new LoadoutData("E");
        // Stray is not offered, which gives the message checked next. The statue is listed by the
        // configuration, yet the repair takes it out too.
        loadout.slottables.AddRange([Ref(Statue), Ref(Archer), Ref(Stray)]);
        Assert.Equal(LoadoutRules.OfferedCardsMessage, validator.Verify(loadout).message);
        validator.Repair(loadout);
        // The repair keeps the Archer, drops the two others and puts in the missing Miner.
        Assert.Equal([Ref(Miner), Ref(Archer)], loadout.Slottables);
        Assert.True(validator.Verify(loadout).isValid);
        Assert.Equal("{\"SlottableSpecAssetGuids\":[{\"Value\":5},{\"Value\":7}]}", Preferences.GetString("loadout_E"));
    }
}

/// <summary>The armies of a session on the shipped content.</summary>
public sealed class ShippedArmiesTests
{
    [Fact]
    public void TheOwnAndTheStandardArmiesAreValidAndABrokenArmyIsRepairedBeforeItIsSent()
    {
        using var session = new SessionHost();
        var validator = session.Assets.loadoutValidator;
        var own = session.Assets.activeArmiesData.armiesData!;
        var standard = session.Assets.activeArmiesData.standardArmiesData!;
        // With nothing stored, the player's own army is the validator's default loadout.
        Assert.Equal(validator.defaultLoadout, own.SelectedArmy.loadout.Slottables);
        Assert.True(validator.Verify(own.SelectedArmy.loadout).isValid);
        Assert.True(validator.Verify(standard.SelectedArmy.loadout).isValid);
        // The two armies need different keys; with the same one, storing either would overwrite
        // the other's record.
        Assert.NotEqual(own.SelectedArmy.loadout.LoadoutKey(), standard.SelectedArmy.loadout.LoadoutKey());

        var config = validator.simulationConfig!;
        // This is the standard army's own loadout and not a copy, so the changes below are what
        // CreatePlayerData finds.
        var broken = standard.SelectedArmy.loadout;
        broken.slottables.Clear();
        broken.slottables.Add(config.StatueSlottableSpecRef);
        broken.slottables.AddRange(config.SlottableSpecs.Where(c => c.Id != config.minerTag.Id).Take(12));
        Assert.False(validator.Verify(broken).isValid);

        var record = PlayerDataFactory.CreatePlayerData(null, null, standard);
        Assert.Equal(LoadoutRules.NumberOfSlots, record.SlottableSpecs!.Length);
        Assert.DoesNotContain(config.StatueSlottableSpecRef, record.SlottableSpecs);
        // The loadout itself has been repaired, not only the record made from it, and the next
        // check demands the same cards in the same order in both.
        Assert.True(validator.Verify(broken).isValid);
        Assert.Equal(broken.Slottables, record.SlottableSpecs);
    }
}
