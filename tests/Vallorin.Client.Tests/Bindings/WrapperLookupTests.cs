/*
 * Exercises the lookup from a data object or its GUID to the engine-side wrapper that holds it.
 * Each test builds its own ContentFolder, fills its registry from JSON or with a wrapper made by
 * hand, then asks through the registry or the generated GetEngineAsset extensions. The tests
 * compare by reference, so a lookup that built a second object with equal values would fail them.
 */
using Vallorin.Simulation;
using Vallorin.Deterministic;
using Vallorin.Client.Bindings;

namespace Vallorin.Client.Tests.Bindings;

public sealed class WrapperLookupTests
{
    private const string Tag = """{ "$type": "TagSpec", "$guid": "501", "Title": "Armored" }""";

    [Fact]
    public void LookupLoadsTheEntryOnDemandAndGivesTheDatabaseObject()
    {
        using var content = new ContentFolder();
        content.Write("tags/armored", Tag);
        content.Registry.AddFolder(content.Root);
        var entry = content.Registry.FindEntry(new AssetGuid(501))!;
        Assert.False(entry.IsLoaded);

        // Asking the catalog is what loads the entry here; the assertion above shows that
        // AddFolder alone leaves it unloaded.
        var catalog = content.Registry.BuildCatalog();
        var tag = catalog.FindAsset<TagSpec>(new AssetGuid(501))!;
        var wrapper = tag.GetEngineAsset();
        Assert.NotNull(wrapper);
        Assert.Same(tag, wrapper.AssetObject);
        Assert.Same(tag, wrapper.Settings);
        // The file is tags/armored, so the name is the last path segment without the folder.
        Assert.Equal("armored", wrapper.name);
    }

    [Fact]
    public void LookupOfAnUnloadedEntryLoadsItInTheSameCall()
    {
        using var content = new ContentFolder();
        content.Write("armored", Tag);
        var entry = content.Registry.AddFile(Path.Combine(content.Root, "armored.json"), "armored");
        Assert.False(entry.IsLoaded);
        // No catalog is built first, so FindWrapper itself has to load the entry.
        var wrapper = content.Registry.FindWrapper<TagSpecAsset>(new AssetGuid(501));
        Assert.NotNull(wrapper);
        Assert.True(entry.IsLoaded);
        Assert.Same(entry.Wrapper, wrapper);
    }

    public static TheoryData<string, AssetObject?> Misses() => new()
    {
        { "null asset", null },
        { "GUID with no entry", new TagSpec { Guid = new AssetGuid(999) } },
        { "entry of another wrapper type", new DamageTypeSpec { Guid = new AssetGuid(501) } },
    };

    [Theory]
    [MemberData(nameof(Misses))]
    public void LookupAnswersNullWithoutLogging(string _, AssetObject? asset)
    {
        using var content = new ContentFolder();
        // GUID 501 is registered, so the third case finds an entry and must miss on the wrapper
        // type alone.
        content.Registry.Add(new TagSpecAsset { Settings = new TagSpec { Guid = new AssetGuid(501) } });
        Assert.Null(EngineAssetRegistry.FindWrapper<DamageTypeSpecAsset>(asset));
        Assert.Empty(content.Host.Engine.Log.Entries);
    }

    [Fact]
    public void AbstractWrapperLookupGivesTheConcreteWrapper()
    {
        using var content = new ContentFolder();
        var spell = new SnowSquallSpellSpec { Guid = new AssetGuid(77) };
        content.Registry.Add(new SnowSquallSpellSpecAsset { Settings = spell });
        // Called as a static method on the spell base's extensions, so the concrete type must come
        // from the registered entry.
        var wrapper = SpellSpecAssetExts.GetEngineAsset(spell);
        Assert.IsType<SnowSquallSpellSpecAsset>(wrapper);
        Assert.Same(spell, wrapper.AssetObject);
    }
}
