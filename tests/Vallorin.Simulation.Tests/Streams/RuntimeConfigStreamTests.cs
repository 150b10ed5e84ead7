/*
 * Pins the byte layout of RuntimeConfig and how it treats odd input. Sample supplies a record with
 * a distinct value in nearly all fields; one test reads its bytes field by field with a BitStream,
 * others send records through ToByteArray and FromByteArray. The remaining tests feed truncated,
 * forged or oversized data and expect an exception: InvalidDataException when reading,
 * InvalidOperationException when writing.
 */
using Vallorin.Simulation;
using Vallorin.Deterministic;

namespace Vallorin.Simulation.Tests.Streams;

public sealed class RuntimeConfigStreamTests
{
    /// <summary>
    /// The map id has eight different bytes, so a swapped order shows up, and the room name has
    /// non-ASCII letters to test the text encoding.
    /// </summary>
    internal static RuntimeConfig Sample() => new()
    {
        Seed = -5,
        Map = new AssetRefBattleMap(new AssetGuid(0x0102030405060708)),
        SimulationConfig = new AssetRefSimulationConfig(new AssetGuid(11)),
        PlayerSides = new PlayerSides { LeftSide = ["ana", "bo"], RightSide = ["cy"] },
        AssetRefGameTypeSpec = new AssetRefGameTypeSpec(new AssetGuid(12)),
        SkipStartOfGameCountdown = true,
        ClientVersion = "1.4.2",
        IsRanked = false,
        RoomName = "room ünï",
        DisableUserCustomLoadout = true,
        AssetRefLevelSpec = new AssetRefLevelSpec(new AssetGuid(13)),
        AssetRefCampaignGeneralSpec = new AssetRefCampaignGeneralSpec(new AssetGuid(-14)),
        Difficulty = Difficulty.Insane,
    };

    [Fact]
    public void TheStreamFollowsItsOwnOrderWithTheLoadoutSwitchAfterTheLevelFields()
    {
        var stream = new BitStream(RuntimeConfig.ToByteArray(Sample()));

        Assert.Equal(-5, stream.ReadInt());
        // The 64-bit map id is read as two 32-bit halves to show that the low half, 0x05060708,
        // comes first.
        Assert.Equal(0x05060708u, stream.ReadUInt());
        Assert.Equal(0x01020304u, stream.ReadUInt());
        Assert.Equal(11L, stream.ReadLong());
        // Each side is a count followed by that many ids, left before right.
        Assert.Equal(2, stream.ReadInt());
        Assert.Equal(new string?[] { "ana", "bo" }, new[] { stream.ReadString(), stream.ReadString() });
        Assert.Equal(1, stream.ReadInt());
        Assert.Equal("cy", stream.ReadString());
        Assert.Equal(12L, stream.ReadLong());
        Assert.True(stream.ReadBool());
        Assert.Equal("1.4.2", stream.ReadString());
        Assert.False(stream.ReadBool());
        Assert.Equal("room ünï", stream.ReadString());
        Assert.Equal(13L, stream.ReadLong());
        Assert.Equal(-14L, stream.ReadLong());
        Assert.True(stream.ReadBool());
        Assert.Equal((int)Difficulty.Insane, stream.ReadInt());
        // Fewer than 8 bits left means only padding of the last byte may follow, so no unread
        // field is hidden at the end.
        Assert.True(stream.BitsLeft < 8);
    }

    [Fact]
    public void EveryFieldRoundTrips()
    {
        var original = Sample();

        var copy = RuntimeConfig.FromByteArray(RuntimeConfig.ToByteArray(original));

        // Comparing bytes covers whatever the writer emits. The direct comparisons below are
        // needed as well, because a field the writer skipped would leave both byte arrays equal.
        Assert.Equal(RuntimeConfig.ToByteArray(original), RuntimeConfig.ToByteArray(copy));
        Assert.Equal((original.Seed, original.Map, original.Difficulty, original.RoomName), (copy.Seed, copy.Map, copy.Difficulty, copy.RoomName));
        Assert.Equal(original.PlayerSides.LeftSide, copy.PlayerSides.LeftSide);
        Assert.Equal((original.DisableUserCustomLoadout, original.AssetRefCampaignGeneralSpec), (copy.DisableUserCustomLoadout, copy.AssetRefCampaignGeneralSpec));
    }

    /// <summary>
    /// Null and empty text must stay distinct, so a bare length of zero could not stand for both.
    /// </summary>
    [Theory]
    [InlineData(null, null)]
    [InlineData("", "")]
    [InlineData("v", "")]
    public void NullAndEmptyTextsReadBackAsTheyWere(string? version, string? room)
    {
        var copy = RuntimeConfig.FromByteArray(RuntimeConfig.ToByteArray(new RuntimeConfig { ClientVersion = version, RoomName = room }));

        Assert.Equal(version, copy.ClientVersion);
        Assert.Equal(room, copy.RoomName);
    }

    [Fact]
    public void ANewRecordHasEmptySidesAndNullsAndNullSidesTravelAsEmpty()
    {
        var fresh = new RuntimeConfig();
        Assert.Empty(fresh.PlayerSides.LeftSide);
        Assert.Empty(fresh.PlayerSides.RightSide);
        Assert.Null(fresh.ClientVersion);

        // Unlike a null text, a null side does not come back as null; it returns as an empty list.
        var copy = RuntimeConfig.FromByteArray(RuntimeConfig.ToByteArray(new RuntimeConfig { PlayerSides = new PlayerSides { LeftSide = null! } }));
        Assert.Empty(copy.PlayerSides.LeftSide);
    }

    /// <summary>
    /// The seed takes 4 bytes and the map and configuration ids 8 each, so a cut at 20 ends just
    /// where the left side's count should begin.
    /// </summary>
    public static TheoryData<byte[]> Malformed => new()
    {
        { Array.Empty<byte>() },
        { RuntimeConfig.ToByteArray(Sample())[..20] },
        { ForgedSideCount() },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void MalformedBytesAreRefusedWithAReadError(byte[] bytes)
        => Assert.Throws<InvalidDataException>(() => RuntimeConfig.FromByteArray(bytes));

    [Fact]
    public void ARecordLargerThanItsBufferIsRefused()
    {
        // The name alone has as many characters as the buffer has bytes, so with the other fields
        // it cannot fit.
        var config = new RuntimeConfig { RoomName = new string('r', RuntimeConfig.MaxByteCount) };

        Assert.Throws<InvalidOperationException>(() => RuntimeConfig.ToByteArray(config));
    }

    // Seed, map and configuration, then a left side that claims two billion player ids.
    private static byte[] ForgedSideCount()
    {
        var stream = new BitStream();
        stream.WriteInt(1);
        stream.WriteLong(0);
        stream.WriteLong(0);
        stream.WriteInt(int.MaxValue);
        return stream.ToArray();
    }
}
