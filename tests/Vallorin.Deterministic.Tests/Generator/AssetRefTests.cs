/*
 * Pins down how a typed asset reference, AssetRefItemSpec, prints, hashes, compares, converts and
 * serializes its 64-bit guid. The hash is the type's seed plus the low half of the guid XORed with
 * the high half. Serialization uses one method for both directions, with the FrameSerializer's
 * writing flag choosing between them.
 */
using Vallorin.Deterministic;
using Vallorin.ToyGame;

namespace Vallorin.Deterministic.Tests.Generator;

public sealed unsafe class AssetRefTests
{
    [Theory]
    [InlineData(123456789L, "Id: [00000000075BCD15]")]
    [InlineData(0L, "Id: [0000000000000000]")]
    [InlineData(-1L, "Id: [FFFFFFFFFFFFFFFF]")]
    public void TextIsTheGuidInSixteenHexDigits(long guid, string text)
        => Assert.Equal(text, new AssetRefItemSpec(guid).ToString());

    /// <summary>
    /// Equal halves XOR to zero, which leaves the bare seed.
    /// </summary>
    [Theory]
    [InlineData(0L)]
    [InlineData(0x0000000100000001L)]
    [InlineData(unchecked((long)0xDEADBEEFDEADBEEFUL))]
    public void EqualHalvesHashToTheSeed(long guid)
        => Assert.Equal(AssetRefItemSpec.HashSeed, new AssetRefItemSpec(guid).GetHashCode());

    /// <summary>
    /// Low half 5, high half 3: 5 ^ 3 = 6, so the hash is 2077 + 6 = 2083.
    /// </summary>
    [Fact]
    public void HashIsSeedPlusLowXorHigh()
        => Assert.Equal(unchecked(2077 + (0x00000005 ^ 0x00000003)), new AssetRefItemSpec(0x0000000300000005L).GetHashCode());

    [Fact]
    public void OnlyTheSameReferenceTypeWithTheSameGuidIsEqual()
    {
        var item = new AssetRefItemSpec(42);
        object template = new AssetRefEntityTemplate(42);

        Assert.True(item == new AssetRefItemSpec(42));
        Assert.True(item.Equals((object)new AssetRefItemSpec(42)));
        Assert.False(item.Equals(template));
        Assert.True(item != default);
        // A null spec converts to the default reference instead of throwing.
        Assert.Equal(default, (AssetRefItemSpec)(ItemSpec?)null);
        Assert.Equal(new AssetRefItemSpec(1001), (AssetRefItemSpec)ToyContent.Sword);
    }

    [Fact]
    public void SerializerKeepsEveryBitOfTheGuid()
    {
        // Sets the highest and the lowest bit, so a lost sign bit or a truncated half would show.
        var reference = new AssetRefItemSpec(unchecked((long)0x8000000000000001UL));
        var writer = new FrameSerializer(new BitStream(), writing: true);
        AssetRefItemSpec.Serialize(&reference, writer);
        var read = default(AssetRefItemSpec);

        AssetRefItemSpec.Serialize(&read, new FrameSerializer(new BitStream(writer.Stream.ToArray()), writing: false));

        Assert.Equal(8, writer.Stream.BytesUsed);
        Assert.Equal(reference, read);
    }
}
