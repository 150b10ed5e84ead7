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
        Assert.Equal([-2L, 4L, 30L], catalog.Assets.Select(a => a.Guid.Value));
    }

    [Theory]
    [InlineData(0L)]
    [InlineData(AssetGuid.DynamicFlag | 3)]
    public void CatalogRefusesGuidsContentCannotHave(long guid) =>
        Assert.Throws<ArgumentException>(() => AssetCatalog.Create([new ArmorSpec { Guid = guid }]));

    [Fact]
    public void CatalogRefusesRepeatedGuid() =>
        Assert.Throws<ArgumentException>(() => AssetCatalog.Create([new ArmorSpec { Guid = 3 }, new UnitSpec { Guid = 3 }]));

    [Theory]
    [InlineData(0L, "0000000000000000")]
    [InlineData(0x1234ABCDL, "000000001234ABCD")]
    [InlineData(-1L, "FFFFFFFFFFFFFFFF")]
    public void GuidPrintsSixteenHexDigits(long value, string text) => Assert.Equal(text, new AssetGuid(value).ToString());
}
