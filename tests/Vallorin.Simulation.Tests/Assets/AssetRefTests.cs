/*
 * Checks the typed asset references, each a 64-bit guid wrapped in a struct of its own per asset
 * kind. The tests cover text, conversion from an asset, equality, hashing and the byte stream, and
 * a last one uses reflection to hold the whole family to the same size and naming.
 */
using Vallorin.Simulation;
using Vallorin.Deterministic;
using Vallorin.Simulation.Tests.Components;

namespace Vallorin.Simulation.Tests.Assets;

public unsafe class AssetRefTests
{
    /// <summary>
    /// The guid is printed as unsigned bits padded with zeros, so -1 becomes sixteen F digits.
    /// </summary>
    [Theory]
    [InlineData(123456789L, "Id: [00000000075BCD15]")]
    [InlineData(0L, "Id: [0000000000000000]")]
    [InlineData(-1L, "Id: [FFFFFFFFFFFFFFFF]")]
    public void TextIsTheGuidInSixteenUpperCaseHexDigits(long guid, string text)
        => Assert.Equal(text, new AssetRefSlottableSpec(new AssetGuid(guid)).ToString());

    [Fact]
    public void TheEmptyReferenceIsTheDefaultAndWhatAMissingAssetConvertsTo()
    {
        // Converting a null asset gives the default reference and does not throw.
        AssetRefTagSpec fromMissing = (TagSpec?)null;

        Assert.Equal(default, fromMissing);
        Assert.Equal(0L, fromMissing.Id.Value);
        Assert.Equal(new AssetRefTagSpec(new AssetGuid(77)), (AssetRefTagSpec)new TagSpec { Guid = new AssetGuid(77) });
    }

    [Fact]
    public void ReferencesOfDifferentKindsAreNeverEqualObjects()
    {
        var tag = new AssetRefTagSpec(new AssetGuid(5));
        var tags = new AssetRefTagsSpec(new AssetGuid(5));

        Assert.Equal(tag.Id, tags.Id);
        // The ids match, but boxed comparison also looks at the type, so references of two kinds
        // can share an object-keyed set without being taken for each other.
        Assert.False(tag.Equals((object)tags));
        Assert.True(tag.Equals((object)new AssetRefTagSpec(new AssetGuid(5))));
        Assert.True(tag != new AssetRefTagSpec(new AssetGuid(6)));
    }

    /// <summary>
    /// The hash XORs the upper and lower 32 bits and adds a seed per kind. Equal halves cancel out:
    /// 1 ^ 1 is 0, which leaves only the seed.
    /// </summary>
    [Theory]
    [InlineData(0L)]
    [InlineData(1L | (1L << 32))]
    [InlineData(unchecked((long)0xDEADBEEF_DEADBEEF))]
    public void EqualHalvesHashToTheSeedOfTheKind(long guid)
    {
        Assert.Equal(8153, new AssetRefSlottableSpec(new AssetGuid(guid)).GetHashCode());
        Assert.Equal(9083, new AssetRefTagSpec(new AssetGuid(guid)).GetHashCode());
        Assert.Equal(0, new AssetRefSimulationConfig(new AssetGuid(guid)).GetHashCode());
    }

    /// <summary>
    /// Here the halves differ: 0x12345678 ^ 0x0F is 0x12345677, and 10757 is added to that.
    /// </summary>
    [Fact]
    public void TheHashAddsTheFoldedGuidToTheSeed()
        => Assert.Equal(unchecked(10757 + (0x12345678 ^ 0x0F)), new AssetRefVFXSpec(new AssetGuid(0x0000000F_12345678)).GetHashCode());

    [Theory]
    [InlineData(long.MinValue)]
    [InlineData(-2L)]
    [InlineData(123456789L)]
    public void AGuidTravelsBitForBit(long guid)
    {
        var reference = new AssetRefEffectSpec(new AssetGuid(guid));

        // Writing and reading use the same Serialize method, so the field takes exactly eight
        // bytes both ways, negative values included.
        var bytes = StreamRoundTrip.Write(reference, AssetRefEffectSpec.Serialize);

        Assert.Equal(8, bytes.Length);
        Assert.Equal(reference, StreamRoundTrip.Read<AssetRefEffectSpec>(bytes, AssetRefEffectSpec.Serialize));
    }

    [Fact]
    public void TheFamilyHasOneEightByteReferencePerAssetKind()
    {
        // Finds the kinds by their attribute, so adding or removing one changes the count of 53
        // below.
        var family = typeof(Team).Assembly.GetTypes()
            .Where(t => t.GetCustomAttributes(typeof(AssetRefAttribute), false).Length > 0)
            .ToArray();

        Assert.Equal(53, family.Length);
        Assert.All(family, t =>
        {
            var attribute = (AssetRefAttribute)t.GetCustomAttributes(typeof(AssetRefAttribute), false)[0];
            // The struct name is tied to the asset class name, so renaming one without the other
            // fails.
            Assert.Equal("AssetRef" + attribute.AssetType.Name, t.Name);
            Assert.Equal(8, System.Runtime.InteropServices.Marshal.SizeOf(t));
        });
    }
}
