/*
 * Feeds the same asset files to the simulation's loader and to the client's registry and checks
 * that both reach equal settings, with checksums as the measure. Files come either from the small
 * fixtures below, written to a temporary folder, or from the repository's content pack. Further
 * tests cover the wrapper form, in which simulation values sit under Settings beside engine-only
 * fields, and the errors for malformed files and repeated guids. In the registry, files are added
 * first, and BuildCatalog must run before wrappers are looked up.
 */
using Vallorin.Simulation;
using Vallorin.Deterministic;
using Vallorin.Client.Bindings;
using Vallorin.Tests.Shared;

namespace Vallorin.Client.Tests.Bindings;

/// <summary>The same files give the simulation's catalog (asset loader) and the client's wrappers (registry), with the same settings.</summary>
public sealed class ContentBothWaysTests
{
    /// <summary>
    /// The armored tag must stay first, since the wrapper test takes its plain form by index 0. In
    /// the map, AllUnits [ 1, 0 ] means the Miner, at position 0 plus one, followed by an empty
    /// reference.
    /// </summary>
    private static readonly (string Path, string Json)[] s_fixtures =
    [
        ("tags/armored", """{ "$type": "TagSpec", "$guid": "501", "Title": "Armored", "SortOrder": 3 }"""),
        ("damage/pierce", """{ "$type": "Vallorin.Simulation.DamageTypeSpec", "$guid": "502", "Title": "Pierce" }"""),
        ("economy/interest", """{ "$type": "GoldInterestSpec", "$guid": "503", "InterestRatePerPayment": "0.1", "MinGoldBeforeTriggers": 50 }"""),
        ("units/miner", """
            { "$type": "EntityTemplate", "$guid": "600",
              "Prototypes": { "Health": { "Current": 40, "Max": 40 }, "TeamMember": { "Population": 1, "Team": 0 } } }
            """),
        ("maps/duel", """
            { "$type": "BattleMap", "$guid": "700", "Scene": "Duel",
              "Entities": [ { "Name": "Miner", "Template": "600", "Position": [ "-10", "0", "0" ] },
                            { "Name": "Team", "Prototypes": { "Team": { "AllUnits": [ 1, 0 ] } } } ] }
            """),
    ];

    /// <summary>
    /// The theory gets only a pack name, and the test turns it into a file list, so one failing
    /// asset fails its whole pack.
    /// </summary>
    public static TheoryData<string> Packs() => new() { "fixtures", "content" };

    [Theory]
    [MemberData(nameof(Packs))]
    public void EveryAssetIsReachableBothWaysWithEqualSettings(string pack)
    {
        using var content = new ContentFolder();
        // Fixtures are written to the temporary folder first, while pack files are read from where
        // they lie in the repository.
        var files = pack == "fixtures"
            ? s_fixtures.Select(f => (File: content.Write(f.Path, f.Json), Relative: f.Path)).ToList()
            : ContentPackFiles();
        var simulation = new AssetLoader();
        foreach (var (file, relative) in files)
        {
            // Both sides get the same relative path, so the name an asset takes from it cannot
            // cause a difference in checksum.
            simulation.LoadFile(file, relative);
            content.Registry.AddFile(file, relative);
        }
        var expected = simulation.Build();
        var client = content.Registry.BuildCatalog();

        // Compared as sequences, so both catalogs must hold the same guids and types in the same
        // order, with none extra on either side.
        Assert.Equal(expected.Assets.Select(a => (a.Guid, a.GetType())), client.Assets.Select(a => (a.Guid, a.GetType())));
        foreach (var asset in expected.Assets)
        {
            var wrapper = content.Registry.FindWrapper<AssetWrapperBase>(asset.Guid)!;
            Assert.Equal(asset.GetType().Name + "Asset", wrapper.GetType().Name);
            // The catalog must hold the very object the wrapper shows, not an equal copy, so the
            // checksum below covers the client's catalog as well.
            Assert.Same(client.FindAsset(asset.Guid), wrapper.AssetObject);
            Assert.Equal(AssetSerializer.ComputeChecksum(asset), AssetSerializer.ComputeChecksum(wrapper.AssetObject!));
        }
    }

    [Fact]
    public void WrapperFormGivesTheSameSettingsAsThePlainFormAndReadsEngineOnlyFields()
    {
        using var content = new ContentFolder();
        // This config refers to template 901, written next, and the progression file refers to
        // this config as 900, so the set has to be complete for the references to resolve.
        content.Write("config", """{ "$type": "SimulationConfigAsset", "$guid": "900", "Settings": { "CastleArcherPrototype": "901" } }""");
        content.Write("castle-archer", """{ "$type": "EntityTemplate", "$guid": "901", "Prototypes": { "CastleArcher": {}, "EntityTransform": {} } }""");
        content.Write("tags/armored", """
            { "$type": "TagSpecAsset", "$guid": "501", "Settings": { "Title": "Armored", "SortOrder": 3 }, "color": "#FF800040" }
            """);
        // Settings is empty and additionalExperienceRequiredForEachLevel is left out on purpose:
        // the asserts below expect a settings object all the same, and the default of 100 for the
        // missing field.
        content.Write("progression", """
            { "$type": "ProgressionSpecAsset", "$guid": "510", "Settings": { },
              "simulationConfigAsset": "900", "baseExperienceRequiredForEachLevel": 250 }
            """);
        // This file has no Settings at all and gives its colour as three numbers, whereas the tag
        // above uses a hex string.
        content.Write("drops", """
            { "$type": "DropTableSpecAsset", "$guid": "511", "tableId": "chest",
              "raritiesIncluded": [ { "Title": "Rare", "color": [ 0, 0, 1 ], "MaxPremiumCurrencyValue": 30 } ] }
            """);
        content.Registry.AddFolder(content.Root);
        content.Registry.BuildCatalog();

        var tag = content.Registry.FindWrapper<TagSpecAsset>(new AssetGuid(501))!;
        var plain = new AssetLoader().LoadJson(s_fixtures[0].Json, "plain", "tags/armored");
        Assert.Equal(AssetSerializer.ComputeChecksum(plain), AssetSerializer.ComputeChecksum(tag.Settings!));
        // The hex digits are read as red, green, blue, alpha: FF is 1, 80 is 128/255, 00 is 0 and
        // 40 is 64/255.
        Assert.Equal(new Vallorin.Engine.Color(1f, 128 / 255f, 0f, 64 / 255f), tag.color);

        var progression = content.Registry.FindWrapper<ProgressionSpecAsset>(new AssetGuid(510))!;
        Assert.NotNull(progression.Settings);
        // A guid in an engine-only field resolves to the registry's own wrapper instance, not to
        // the simulation asset or a second wrapper.
        Assert.Same(content.Registry.FindWrapper<SimulationConfigAsset>(new AssetGuid(900)), progression.simulationConfigAsset);
        Assert.Equal(250, progression.baseExperienceRequiredForEachLevel);
        Assert.Equal(100, progression.additionalExperienceRequiredForEachLevel);

        var drops = content.Registry.FindWrapper<DropTableSpecAsset>(new AssetGuid(511))!;
        Assert.Equal("chest", drops.tableId);
        var rarity = Assert.Single(drops.raritiesIncluded!);
        Assert.Equal(("Rare", 30, new Vallorin.Engine.Color(0, 0, 1)), (rarity.Title, rarity.MaxPremiumCurrencyValue, rarity.color));
    }

    /// <summary>
    /// Each row pairs a broken file with the field path its error must carry. A fault inside
    /// Settings is named with its parent, as in Settings.Titel, while one in an engine-only field
    /// is named alone. The last row is wrong only in type: its guid is a number, not a string.
    /// </summary>
    [Theory]
    [InlineData("""{ "$type": "TagSpecAsset", "$guid": "1", "colour": "#FFFFFF" }""", "colour")]
    [InlineData("""{ "$type": "TagSpecAsset", "$guid": "1", "color": "red" }""", "color")]
    [InlineData("""{ "$type": "TagSpecAsset", "$guid": "1", "Settings": [ ] }""", "Settings")]
    [InlineData("""{ "$type": "TagSpecAsset", "$guid": "1", "Settings": { "Titel": "x" } }""", "Settings.Titel")]
    [InlineData("""{ "$type": "TagSpecAsset", "$guid": "1", "Settings": { "$guid": "2" } }""", "Settings.$guid")]
    [InlineData("""{ "$type": "SpellSpecAsset", "$guid": "1" }""", "$type")]
    [InlineData("""{ "$type": "ProgressionSpecAsset", "$guid": "1", "simulationConfigAsset": "404" }""", "simulationConfigAsset")]
    [InlineData("""{ "$type": "TagSpecAsset", "$guid": 1 }""", "$guid")]
    public void MalformedFilesNameTheFileAndTheField(string json, string field)
    {
        using var content = new ContentFolder();
        var file = content.Write("bad", json);
        // Both calls are inside the lambda because a fault may surface while the file is added or
        // only when the catalog is built, as a reference to an absent guid can depend on files
        // added later.
        var error = Assert.Throws<AssetLoadException>(() =>
        {
            content.Registry.AddFile(file, "bad");
            content.Registry.BuildCatalog();
        });
        // The error must name the full path on disk, not the relative name "bad" passed beside it.
        Assert.Equal(file, error.FilePath);
        Assert.Equal(field, error.Field);
    }

    [Fact]
    public void RepeatedGuidsAreReportedWhenTheCatalogIsBuilt()
    {
        using var content = new ContentFolder();
        content.Write("a", """{ "$type": "TagSpec", "$guid": "5" }""");
        // The first file is in plain form and this one in wrapper form, which shows that both
        // forms share one set of guids.
        content.Write("b", """{ "$type": "TagSpecAsset", "$guid": "5" }""");
        content.Registry.AddFolder(content.Root);
        var error = Assert.Throws<AssetValidationException>(() => content.Registry.BuildCatalog());
        Assert.Contains(error.Problems, p => p.Message.Contains("already used", StringComparison.Ordinal));
    }

    /// <summary>The files of the shipped simulation pack (every folder the simulation loads), as its loader reads them.</summary>
    private static List<(string File, string Relative)> ContentPackFiles()
    {
        // Relative names start below each pack folder, not at the content root, and lose their
        // extension. Backslashes become slashes and the sort is ordinal, so names and order do not
        // depend on the platform or culture. Folders that do not exist are skipped.
        var content = Repository.Content;
        return [.. ContentPack.Folders
            .Select(folder => Path.Combine(content, folder))
            .Where(Directory.Exists)
            .SelectMany(root => Directory.EnumerateFiles(root, "*" + AssetLoader.FileExtension, SearchOption.AllDirectories)
                .Select(f => (File: f, Relative: Path.GetRelativePath(root, f).Replace('\\', '/')[..^AssetLoader.FileExtension.Length])))
            .OrderBy(f => f.Relative, StringComparer.Ordinal)];
    }
}
