/*
 * Checks the path from JSON text to a built catalog. LoadJson reads one file into an asset and
 * throws AssetLoadException at once for a malformed one, naming the file and field. Build then
 * checks what needs the whole set, such as repeated GUIDs and references, and reports those
 * problems together in one AssetValidationException. LoadFolder feeds a directory tree through the
 * same loader. The asset types named in the JSON must be registered before any load, which the
 * static constructor does.
 */
using Vallorin.Deterministic;

namespace Vallorin.Deterministic.Tests.Assets;

public class AssetLoaderTests
{
    /// <summary>
    /// Runs once, before the first test. Without the registration the test types would be unknown
    /// to "$type", and "Burn" would not stand for BurnEffect.
    /// </summary>
    static AssetLoaderTests()
    {
        AssetTypeRegistry.RegisterAssembly(typeof(AssetLoaderTests).Assembly);
        AssetLoader.RegisterPrototypeType("Burn", typeof(BurnEffect));
    }

    /// <summary>
    /// With two dollar signs, single braces are literal JSON and the doubled ones insert the body,
    /// so callers pass just the fields that follow the GUID.
    /// </summary>
    private static UnitSpec Load(string body) =>
        (UnitSpec)new AssetLoader().LoadJson($$"""{ "$type": "UnitSpec", "$guid": "7", {{body}} }""", "units/a.json", "units/a");

    [Fact]
    public void OmittedFieldsKeepConstructorDefaults()
    {
        var unit = Load("""
            "Title": "Spearman",
            "Stats": { "Hp": 25 },
            "Weapons": [ { "Name": "spear", "Damage": 4 } ],
            "OnHit": { "$type": "BurnEffect", "Amount": 5 }
            """);

        Assert.Equal(new AssetGuid(7), unit.Guid);
        Assert.Equal("units/a", unit.Path);
        // The name is taken from the last segment of the asset path, not from the JSON.
        Assert.Equal("a", unit.Name);
        Assert.Equal("Spearman", unit.Title);
        // Cost and Kind are absent from the JSON, so these values come from the constructor.
        Assert.Equal(50, unit.Cost);
        Assert.Equal(UnitKind.Archer, unit.Kind);
        Assert.Equal(25, unit.Stats.Hp);
        Assert.Equal(7, unit.Stats.Armor); // the nested default set by the owner's constructor survives
        Assert.Equal(4, Assert.Single(unit.Weapons).Damage);
        var burn = Assert.IsType<BurnEffect>(unit.OnHit);
        // Amount is read from the JSON, while Seconds keeps the effect's own default of 3.
        Assert.Equal((5, 3), (burn.Amount, burn.Seconds));
    }

    [Fact]
    public void ReadsValuesWithoutPassingThroughDouble()
    {
        // The number is 2^53 + 1, which a double would round to 9007199254740992. In Effects each
        // key picks the type, either by its registered name, "Burn", or by its class name,
        // "HealEffect", and the order of the keys is kept.
        var unit = Load("""
            "Big": 9007199254740993,
            "Kind": "Infantry",
            "Effects": { "Burn": { "Amount": 1 }, "HealEffect": { "Amount": 2 } }
            """);

        Assert.Equal(9007199254740993L, unit.Big); // not representable as a double
        Assert.Equal(UnitKind.Infantry, unit.Kind);
        Assert.Collection(unit.Effects,
            e => Assert.Equal(1, Assert.IsType<BurnEffect>(e).Amount),
            e => Assert.Equal(2, Assert.IsType<HealEffect>(e).Amount));
    }

    /// <summary>
    /// CardSpec has a Name field of its own that hides the asset's name. The JSON fills that one,
    /// while the base name, reached through the cast, still comes from the path.
    /// </summary>
    [Fact]
    public void DataFieldHidingTheBaseNameIsLoaded()
    {
        var card = (CardSpec)new AssetLoader().LoadJson("""{ "$type": "CardSpec", "$guid": "9", "Name": "Knight" }""", "cards/k.json", "cards/k");

        Assert.Equal("Knight", card.Name);
        Assert.Equal("k", ((AssetObject)card).Name);
    }

    /// <summary>
    /// The second value is the field path expected in the error: dots enter nested objects,
    /// brackets index lists, and null means the document as a whole is at fault. Some refusals are
    /// stricter than usual parsing: a GUID must be a string, an enum must be given by name even
    /// though "1" is numeric text, and an unknown or repeated field is an error. A required
    /// reference that is omitted or "0" counts as empty.
    /// </summary>
    [Theory]
    [InlineData("""{ "$type": "UnitSpec", "$guid": 7 }""", "$guid", "decimal string")]
    [InlineData("""{ "$type": "UnitSpec" }""", "$guid", "missing")]
    [InlineData("""{ "$type": "UnitSpec", "$guid": "0" }""", "$guid", "0 is no asset")]
    [InlineData("""{ "$type": "UnitSpec", "$guid": "12x" }""", "$guid", "not a 64-bit")]
    [InlineData("""{ "$type": "NoSuchAsset", "$guid": "7" }""", "$type", "unknown $type")]
    [InlineData("""{ "$type": "System.IO.FileInfo", "$guid": "7" }""", "$type", "unknown $type")]
    [InlineData("""{ "$type": "UnitStats", "$guid": "7" }""", "$type", "is not a AssetObject")]
    [InlineData("""{ "$guid": "7" }""", "$type", "missing")]
    [InlineData("""{ "$type": "UnitSpec", "$guid": "7", "Costt": 1 }""", "Costt", "no such field")]
    [InlineData("""{ "$type": "UnitSpec", "$guid": "7", "Cost": 1, "Cost": 2 }""", "Cost", "twice")]
    [InlineData("""{ "$type": "UnitSpec", "$guid": "7", "Cost": 1.5 }""", "Cost", "whole number")]
    [InlineData("""{ "$type": "UnitSpec", "$guid": "7", "Cost": 3000000000 }""", "Cost", "range of Int32")]
    [InlineData("""{ "$type": "UnitSpec", "$guid": "7", "Stats": { "Hp": "lots" } }""", "Stats.Hp", "whole number")]
    [InlineData("""{ "$type": "UnitSpec", "$guid": "7", "Weapons": [ {}, { "Damage": true } ] }""", "Weapons[1].Damage", "expected a whole number in the range of Int32, found the boolean true")]
    [InlineData("""{ "$type": "UnitSpec", "$guid": "7", "Kind": "Cavalry" }""", "Kind", "not a UnitKind")]
    [InlineData("""{ "$type": "UnitSpec", "$guid": "7", "Kind": "1" }""", "Kind", "not a UnitKind")]
    [InlineData("""{ "$type": "UnitSpec", "$guid": "7", "Armor": 5 }""", "Armor", "not a JSON number")]
    [InlineData("""{ "$type": "UnitSpec", "$guid": "7", "OnHit": { "Amount": 1 } }""", "OnHit", "abstract")]
    [InlineData("""{ "$type": "UnitSpec", "$guid": "7", "OnHit": { "$type": "WeaponEntry" } }""", "OnHit.$type", "not a Effect")]
    [InlineData("""{ "$type": "UnitSpec", "$guid": "7", "Effects": { "Freeze": {} } }""", "Effects.Freeze", "unknown $type")]
    [InlineData("""{ "$type": "UnitSpec", "$guid": "7", "Title": 4 }""", "Title", "expected a string")]
    [InlineData("""{ "$type": "UnitSpec", "$guid": "7", "Cost": }""", null, "malformed JSON")]
    [InlineData("""[ 1 ]""", null, "expected an object, found an array")]
    [InlineData("""{ "$type": "GuardSpec", "$guid": "7" }""", "Plate", "is empty")]
    [InlineData("""{ "$type": "GuardSpec", "$guid": "7", "Plate": "0" }""", "Plate", "is empty")]
    [InlineData("""{ "$type": "GuardSpecAsset", "$guid": "7" }""", "Plate", "is empty")]
    [InlineData("""{ "$type": "GuardSpecAsset", "$guid": "7", "Settings": { } }""", "Settings.Plate", "is empty")]
    public void MalformedFileNamesPathAndField(string json, string? field, string reason)
    {
        // The file path and the asset path are both passed in, and the error must carry the file
        // path, which tells an editor where to look.
        var error = Assert.Throws<AssetLoadException>(() => new AssetLoader().LoadJson(json, "content/units/bad.json", "units/bad"));

        Assert.Equal("content/units/bad.json", error.FilePath);
        Assert.Equal(field, error.Field);
        Assert.Contains(reason, error.Reason);
        Assert.Contains("content/units/bad.json", error.Message);
    }

    [Fact]
    public void ValidationListsEveryProblem()
    {
        var loader = new AssetLoader();
        // None of these four loads throws, because each file is well formed by itself; the faults
        // appear when Build compares them.
        loader.LoadJson("""{ "$type": "ArmorSpec", "$guid": "1" }""", "a.json", "a");
        loader.LoadJson("""{ "$type": "ArmorSpec", "$guid": "1" }""", "b.json", "b");
        // Armor 99 matches no asset. Anything points at the ArmorSpec with GUID 1 and is accepted,
        // so this file yields a single problem.
        loader.LoadJson("""{ "$type": "UnitSpec", "$guid": "2", "Armor": "99", "Anything": "1" }""", "c.json", "c");
        // GUID 2 exists but belongs to a UnitSpec, so the reference fails on type and not on
        // absence.
        loader.LoadJson("""{ "$type": "UnitSpec", "$guid": "3", "Armor": "2" }""", "d.json", "d");

        var problems = Assert.Throws<AssetValidationException>(loader.Build).Problems;

        Assert.Collection(problems,
            p => Assert.Equal(("b.json", "$guid"), (p.FilePath, p.Field)),
            p => Assert.Equal(("c.json", "Armor"), (p.FilePath, p.Field)),
            p => Assert.Equal(("d.json", "Armor"), (p.FilePath, p.Field)));
        // The later file is blamed for the repeated GUID, and its message also names the file that
        // had it first.
        Assert.Contains("a.json", problems[0].Message);
        Assert.Contains("no asset", problems[1].Message);
        Assert.Contains("ArmorSpec is expected", problems[2].Message);
    }

    [Fact]
    public void FolderLoadResolvesReferences()
    {
        var root = Directory.CreateTempSubdirectory("vallorin-assets-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "units", "armor"));
            // The text is 2^64 - 1, beyond the range of a signed long. It is read as unsigned and
            // kept as the same 64 bits, which gives -1.
            File.WriteAllText(Path.Combine(root, "units", "armor", "plate.json"), """{ "$type": "ArmorSpec", "$guid": "18446744073709551615", "Value": 9 }""");
            // The type is written with its namespace here, so both the short and the full name
            // must resolve.
            File.WriteAllText(Path.Combine(root, "units", "knight.json"), """{ "$type": "Vallorin.Deterministic.Tests.Assets.UnitSpec", "$guid": "5", "Armor": "18446744073709551615" }""");
            // Neither JSON nor an asset; the final list of two GUIDs shows that the folder load
            // passes over it.
            File.WriteAllText(Path.Combine(root, "notes.txt"), "not content");

            var catalog = new AssetLoader().LoadFolder(root).Build();

            var knight = catalog.FindAsset<UnitSpec>(new AssetGuid(5))!;
            // Paths are relative to the loaded root, use forward slashes and drop the extension.
            Assert.Equal("units/knight", knight.Path);
            // The reference was stored as a GUID and leads to the loaded armor once the catalog is
            // built.
            Assert.Equal(9, knight.ResolvedArmor!.Value);
            Assert.Equal("units/armor/plate", knight.ResolvedArmor.Path);
            Assert.Equal(-1L, knight.Armor.Id.Value);
            Assert.Equal([-1L, 5L], catalog.Assets.Select(a => a.Guid.Value));
        }
        finally
        {
            // In a finally block, so the temporary folder is removed even when an assertion fails.
            Directory.Delete(root, recursive: true);
        }
    }
}
