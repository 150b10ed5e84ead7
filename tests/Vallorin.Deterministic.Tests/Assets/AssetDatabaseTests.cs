/*
 * Checks the asset catalog: lookup by GUID with and without a type, the order of its assets, the
 * GUIDs it refuses, and how a GUID prints. Catalogs are built in memory through
 * AssetCatalog.Create, with no files involved. The broad lookup test uses a plain dictionary of
 * the same assets as its measure of correctness.
 */
using Vallorin.Deterministic;

namespace Vallorin.Deterministic.Tests.Assets;

public class AssetDatabaseTests
{
    [Fact]
    public void TypedFindAnswersNullForUnknownOrWrongType()
    {
        var catalog = AssetCatalog.Create([new ArmorSpec { Guid = 30 }, new UnitSpec { Guid = 4 }, new ArmorSpec { Guid = -2 }]);

        Assert.NotNull(catalog.FindAsset<ArmorSpec>(new AssetGuid(30)));
        Assert.Null(catalog.FindAsset<UnitSpec>(new AssetGuid(30)));
        Assert.Null(catalog.FindAsset<ArmorSpec>(new AssetGuid(31)));
        Assert.Null(catalog.FindAsset<ArmorSpec>(AssetGuid.Invalid));
        // The assets were passed as 30, 4, -2 and come back sorted by signed value.
        Assert.Equal([-2L, 4L, 30L], catalog.Assets.Select(a => a.Guid.Value));
    }

    /// <summary>
    /// GUIDs that crowd together in a table by their bits (runs, multiples of large powers of two, negatives, the
    /// extremes): each finds its own asset, as a dictionary of them would, and the GUIDs beside them find none.
    /// </summary>
    [Fact]
    public void FindAnswersAsADictionaryOfTheAssetsWould()
    {
        var guids = new HashSet<long> { long.MinValue, long.MinValue + 1, -1, 1, AssetGuid.DynamicFlag - 1 };
        for (var i = 1L; i <= 300; i++)
        {
            // These runs differ in their low bits, while the multiples of 2^40 below have forty
            // zero low bits, so a table that places entries by one end of the number would pile
            // them up.
            guids.Add(7000000 + i);
            guids.Add(i << 40);
            guids.Add(-(i << 20));
        }
        var assets = guids.Select(g => (AssetObject)new ArmorSpec { Guid = g }).ToArray();
        var plain = assets.ToDictionary(a => a.Guid.Value);
        var catalog = AssetCatalog.Create(assets);

        foreach (var guid in guids)
        {
            // A neighbour may itself be in the set, as 7000002 is beside 7000001, so the expected
            // answer comes from the dictionary and is not assumed to be null.
            foreach (var asked in new[] { guid, guid - 1, guid + 1, guid ^ (1L << 33) })
            {
                // For a missing GUID the dictionary gives null, so this line covers both hits and
                // misses.
                Assert.Same(plain.GetValueOrDefault(asked), catalog.FindAsset(new AssetGuid(asked)));
                Assert.Equal(plain.ContainsKey(asked), catalog.Contains(new AssetGuid(asked)));
            }
        }
        Assert.Null(AssetCatalog.Empty.FindAsset(new AssetGuid(1)));
    }

    [Theory]
    [InlineData(0L)]
    [InlineData(AssetGuid.DynamicFlag | 3)]
    public void CatalogRefusesGuidsContentCannotHave(long guid) =>
        Assert.Throws<ArgumentException>(() => AssetCatalog.Create([new ArmorSpec { Guid = guid }]));

    /// <summary>
    /// The two assets differ in type, so a GUID must be unique across types.
    /// </summary>
    [Fact]
    public void CatalogRefusesRepeatedGuid() =>
        Assert.Throws<ArgumentException>(() => AssetCatalog.Create([new ArmorSpec { Guid = 3 }, new UnitSpec { Guid = 3 }]));

    /// <summary>
    /// Short values are padded with leading zeros, and a negative one prints its two's-complement
    /// bits, so -1 is sixteen Fs.
    /// </summary>
    [Theory]
    [InlineData(0L, "0000000000000000")]
    [InlineData(0x1234ABCDL, "000000001234ABCD")]
    [InlineData(-1L, "FFFFFFFFFFFFFFFF")]
    public void GuidPrintsSixteenHexDigits(long value, string text) => Assert.Equal(text, new AssetGuid(value).ToString());
}
