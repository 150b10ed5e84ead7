/*
 * Checks the wrapper form of asset JSON, in which "$type" is the asset type's name with "Asset"
 * appended and the asset's fields sit under "Settings", next to engine-only data. It must give the
 * same asset and references as the plain form, apart from the "Settings." prefix on field names,
 * and errors must name the file and the field. The static constructor registers the asset types
 * and the prototype name "Burn" before a case loads anything.
 */
using Vallorin.Deterministic;

namespace Vallorin.Deterministic.Tests.Assets;

public class WrapperFormTests
{
    private const string FilePath = "content/units/w.json";

    // Engine-only data the simulation must skip, including a "$type" it must never try to build.
    private const string EngineFields = """
        "color": "#FF8000FF", "Icon": { "$type": "System.IO.FileInfo", "Frames": [ 1, 2.5, null ] }
        """;

    static WrapperFormTests()
    {
        AssetTypeRegistry.RegisterAssembly(typeof(WrapperFormTests).Assembly);
        // Lets the "Effects" object in the cases below use "Burn" as a key for a BurnEffect,
        // without a "$type" inside.
        AssetLoader.RegisterPrototypeType("Burn", typeof(BurnEffect));
    }

    private static AssetObject Load(AssetLoader loader, string json) => loader.LoadJson(json, FilePath, "units/w");

    /// <summary>
    /// Blank members are dropped before joining, so a case can omit a part without leaving a stray
    /// comma.
    /// </summary>
    private static string JsonObject(params string?[] members) =>
        "{ " + string.Join(", ", members.Where(m => !string.IsNullOrWhiteSpace(m))) + " }";

    [Theory]
    [InlineData("UnitSpecAsset", null)]
    [InlineData("UnitSpecAsset", "")]
    [InlineData("UnitSpecAsset", """
        "Cost": 70, "Kind": "Infantry", "Stats": { "Hp": 25 }, "Big": "9007199254740993",
        "Weapons": [ { "Name": "spear", "Damage": 4 } ], "OnHit": { "$type": "BurnEffect", "Amount": 5 },
        "Effects": { "Burn": { "Amount": 1 } }, "Armor": "3"
        """)]
    [InlineData("Vallorin.Deterministic.Tests.Assets.ArmorSpecAsset", """ "Value": 9 """)]
    public void WrapperReadsTheSameAssetAsThePlainForm(string wrapperType, string? fields)
    {
        // Cuts the last five characters: "UnitSpecAsset" becomes "UnitSpec". A name with a
        // namespace works the same way.
        var assetType = wrapperType[..^"Asset".Length];
        // Null leaves "Settings" out entirely, while an empty string gives an empty object. Both
        // must read like a plain asset with its defaults.
        var settings = fields is null ? null : $$""" "Settings": { {{fields}} } """;
        // Separate loaders let both forms use guid 7 and keep their recorded references apart for
        // the comparison.
        var plainLoader = new AssetLoader();
        var wrapperLoader = new AssetLoader();

        var plain = Load(plainLoader, JsonObject($"\"$type\": \"{assetType}\"", "\"$guid\": \"7\"", fields));
        var wrapped = Load(wrapperLoader, JsonObject($"\"$type\": \"{wrapperType}\"", settings, "\"$guid\": \"7\"", EngineFields));

        Assert.Equal(AssetSerializer.ToBytes(plain), AssetSerializer.ToBytes(wrapped));
        // The prefix is added to the plain side, so "Armor" there must match "Settings.Armor" in
        // the wrapper, with the same file, target and expected type.
        Assert.Equal(
            plainLoader.References.Select(r => (r.FilePath, "Settings." + r.Field, r.Target, r.ExpectedType)),
            wrapperLoader.References.Select(r => (r.FilePath, r.Field, r.Target, r.ExpectedType)));
    }

    [Fact]
    public void ReferenceProblemsInSettingsNameTheSettingsField()
    {
        var loader = new AssetLoader();
        // No asset 99 is loaded. Reading succeeds all the same, and the missing target comes up in
        // Build.
        Load(loader, $$"""{ "$type": "UnitSpecAsset", "$guid": "7", "Settings": { "Armor": "99" }, {{EngineFields}} }""");

        var problem = Assert.Single(Assert.Throws<AssetValidationException>(loader.Build).Problems);

        Assert.Equal((FilePath, "Settings.Armor"), (problem.FilePath, problem.Field));
    }

    /// <summary>
    /// An unknown wrapper type is reported without its suffix, "NoSuch" for "NoSuchAsset". The
    /// field is a path from the document's root, such as "Settings.Stats.Hp", and is null for
    /// malformed JSON, where no field can be named.
    /// </summary>
    [Theory]
    [InlineData("""{ "$type": "NoSuchAsset", "$guid": "7", "Settings": {} }""", "$type", "unknown $type 'NoSuch'")]
    [InlineData("""{ "$type": "UnitStatsAsset", "$guid": "7", "Settings": {} }""", "$type", "'UnitStats' is not a AssetObject")]
    [InlineData("""{ "$type": "AssetObjectAsset", "$guid": "7" }""", "$type", "'AssetObject' is not a AssetObject")]
    [InlineData("""{ "$type": "ViewAsset", "$guid": "7", "Settings": {} }""", "Settings", "no such field")] // a real asset type is read plain
    [InlineData("""{ "$type": "UnitSpecAsset", "Settings": {} }""", "$guid", "missing")]
    [InlineData("""{ "$type": "UnitSpecAsset", "$guid": "7", "Settings": { "Cost": "many" } }""", "Settings.Cost", "whole number")]
    [InlineData("""{ "$type": "UnitSpecAsset", "$guid": "7", "Settings": { "Stats": { "Hp": true } } }""", "Settings.Stats.Hp", "found the boolean true")]
    [InlineData("""{ "$type": "UnitSpecAsset", "$guid": "7", "Settings": { "Costt": 1 } }""", "Settings.Costt", "no such field")]
    [InlineData("""{ "$type": "UnitSpecAsset", "$guid": "7", "Settings": { "$guid": "8" } }""", "Settings.$guid", "name the asset")]
    [InlineData("""{ "$type": "UnitSpecAsset", "$guid": "7", "Settings": [ 1 ] }""", "Settings", "expected an object")]
    [InlineData("""{ "$type": "UnitSpecAsset", "$guid": "7", "Settings": {}, "Settings": {} }""", "Settings", "twice")]
    [InlineData("""{ "$type": "UnitSpecAsset", "$guid": "7", "color": }""", null, "malformed JSON")]
    public void MalformedWrapperNamesFileAndField(string json, string? field, string reason)
    {
        var error = Assert.Throws<AssetLoadException>(() => Load(new AssetLoader(), json));

        Assert.Equal((FilePath, field), (error.FilePath, error.Field));
        // Reason is checked apart from Message because the message has to carry the file path as
        // well.
        Assert.Contains(reason, error.Reason);
        Assert.Contains(FilePath, error.Message);
    }
}
