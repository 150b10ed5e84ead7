/*
 * Builds the content pack from its JSON folders and checks that it loads as it stands and is
 * refused once broken. The first test builds straight from TestContent.Root and inspects the
 * catalog. The others make a ContentCopy, change fields with Edit, build from the copy and read
 * the problems out of the AssetValidationException. Edits touch only the temporary copy, which its
 * using declaration deletes at the end of the test.
 */
using System.Text.Json.Nodes;
using Vallorin.Simulation;
using Vallorin.Deterministic;
using Vallorin.Simulation.Tests.Headless;

namespace Vallorin.Simulation.Tests.Content;

public sealed class ContentPackTests
{
    [Fact]
    public void ThePackLoadsWithUniqueGuidsResolvingReferencesAndEveryTrapSet()
    {
        var catalog = ContentPack.Build(TestContent.Root);

        var config = Assert.Single(catalog.Assets.OfType<SimulationConfig>());
        Assert.Empty(ConfigurationTraps.Check(config));
        // Two assets with one guid would make the distinct count smaller than the total.
        Assert.Equal(catalog.Count, catalog.Assets.Select(a => a.Guid).Distinct().Count());
        // A unit card builds from its template; research and spell cards name none, but a named one must be a template.
        Assert.All(catalog.Assets.OfType<SlottableSpec>().Where(card => card.IsBuildableUnit || card.AssetRefEntityPrototype.Id.IsValid),
            card => Assert.IsType<EntityTemplate>(catalog.FindAsset(card.AssetRefEntityPrototype.Id)));
        Assert.Contains(catalog.Assets.OfType<GameTypeSpec>(), g => g.IsSandboxMode);
        Assert.Contains(catalog.Assets.OfType<GameTypeSpec>(), g => g.IsCoop);
        // Each map needs exactly one base marker per side. Sorting makes their order in the map
        // irrelevant, while two left markers or a missing right one break the match.
        Assert.All(catalog.Assets.OfType<BattleMap>(), map => Assert.Equal(
            [Side.Left, Side.Right],
            map.Entities.SelectMany(e => e.Prototypes.OfType<BaseMarker_Prototype>()).Select(m => (Side)m.Side).Order()));
    }

    /// <summary>
    /// Each row replaces one field of the config with the given JSON. The last column is the path
    /// the problem must name, which can go deeper than the field: UserCommands without a Resign
    /// entry is reported as UserCommands.Resign.
    /// </summary>
    [Theory]
    [InlineData("EnemyTeamSpecs", "[]", "EnemyTeamSpecs")]
    [InlineData("NormalDifficulty", "{ \"Health\": \"0\" }", "NormalDifficulty.Health")]
    [InlineData("minerTag", "\"0\"", "minerTag")]
    [InlineData("FormationGroupSpecs", "[]", "FormationGroupSpecs")]
    [InlineData("Gravity", "\"0\"", "Gravity")]
    [InlineData("UserCommands", "{ \"ActivateSlot\": \"7000811\", \"CancelSlot\": \"7000812\" }", "UserCommands.Resign")]
    public void AConfigurationTrapLeftUnsetIsAContentErrorAtLoad(string field, string json, string reported)
    {
        using var copy = new ContentCopy();
        copy.Edit("simulation/config/simulation-config.json", field, JsonNode.Parse(json));

        var error = Assert.Throws<AssetValidationException>(() => ContentPack.Build(copy.Root));

        // One broken field must give one problem, with no follow-on errors from the rest of the
        // pack.
        var problem = Assert.Single(error.Problems);
        Assert.Equal(reported, problem.Field);
        Assert.Contains("config/simulation-config", problem.FilePath);
    }

    /// <summary>
    /// Two unrelated faults go into one build and both must be in the same exception, so Build has
    /// to collect problems and not stop at the first.
    /// </summary>
    [Fact]
    public void ARepeatedGuidAndADanglingReferenceAreBothReported()
    {
        using var copy = new ContentCopy();
        copy.Edit("simulation/tags/ranged.json", "$guid", JsonValue.Create("7000301"));
        copy.Edit("simulation/cards/archer.json", "TagsSpec", JsonValue.Create("7000499"));

        var error = Assert.Throws<AssetValidationException>(() => ContentPack.Build(copy.Root));

        Assert.Contains(error.Problems, p => p.Message.Contains("already used", StringComparison.Ordinal));
        Assert.Contains(error.Problems, p => p.Field == "TagsSpec" && p.Message.Contains("7000499", StringComparison.Ordinal));
    }

    /// <summary>The pack's asset folders copied to a temporary folder, for a test to break.</summary>
    private sealed class ContentCopy : IDisposable
    {
        public ContentCopy()
        {
            // A new guid in the name gives each copy its own folder, so tests running side by side
            // do not meet.
            Root = Path.Combine(Path.GetTempPath(), "vallorin-content-" + Guid.NewGuid().ToString("N"));
            foreach (var folder in ContentPack.Folders)
            {
                var source = Path.Combine(TestContent.Root, folder);
                foreach (var file in Directory.EnumerateFiles(source, "*.json", SearchOption.AllDirectories))
                {
                    // Keeps the path below each folder, since Edit addresses files by it and the
                    // tests look for it in the reported FilePath.
                    var target = Path.Combine(Root, folder, Path.GetRelativePath(source, file));
                    Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                    File.Copy(file, target);
                }
            }
        }

        public string Root { get; }

        /// <summary>
        /// Sets one top-level field, adding it if absent, and writes the file back. The file is
        /// named relative to Root.
        /// </summary>
        public void Edit(string file, string field, JsonNode? value)
        {
            var path = Path.Combine(Root, file);
            // The parser rejects comments by default, so they are skipped; the rewritten file no
            // longer has them.
            var json = JsonNode.Parse(File.ReadAllText(path), documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!.AsObject();
            json[field] = value;
            File.WriteAllText(path, json.ToJsonString());
        }

        /// <summary>
        /// The folder still holds the copied files, so the delete has to be recursive.
        /// </summary>
        public void Dispose() => Directory.Delete(Root, recursive: true);
    }
}
