/*
 * Pins the byte layout of RuntimePlayer and its handling of null arrays, extra bytes and corrupt
 * counts. Sample provides the record, which one test reads field by field and others pass through
 * ToByteArray and FromByteArray. Forged writes a valid start by hand and then a loadout count of
 * the test's choice, so its write order must stay in step with the real layout.
 */
using Vallorin.Simulation;
using Vallorin.Deterministic;

namespace Vallorin.Simulation.Tests.Streams;

public sealed class RuntimePlayerStreamTests
{
    /// <summary>
    /// The id long.MinValue checks that the sign bit survives, and the null skin array checks how a
    /// missing array is written.
    /// </summary>
    private static RuntimePlayer Sample() => new()
    {
        BackendId = "A1B2",
        DisplayName = "Ærwyn 李",
        Rating = 1234.5f,
        SlottableSpecs = [new AssetRefSlottableSpec(new AssetGuid(1)), new AssetRefSlottableSpec(new AssetGuid(long.MinValue))],
        ProfilePicSpecRef = new AssetRefProfilePicSpec(new AssetGuid(2)),
        WallPersonalizationSpec = new AssetRefWallPersonalizationSpec(new AssetGuid(3)),
        StatuePersonalizationSpec = new AssetRefStatuePersonalizationSpec(new AssetGuid(4)),
        VoicePersonalizationSpec = new AssetRefVoicePersonalizationSpec(new AssetGuid(5)),
        StatueAttachmentsSpecs = [new AssetRefStatueAttachmentSpec(new AssetGuid(6))],
        SkinSpecs = null,
    };

    [Fact]
    public void TheStreamHoldsTheTextsRatingAndLooksBeforeTheThreeArrays()
    {
        var stream = new BitStream(RuntimePlayer.ToByteArray(Sample()));

        Assert.Equal("A1B2", stream.ReadString());
        Assert.Equal("Ærwyn 李", stream.ReadString());
        // The rating travels as its raw 32-bit float pattern, so it is compared as bits, with no
        // rounding.
        Assert.Equal(BitConverter.SingleToUInt32Bits(1234.5f), stream.ReadUInt());
        Assert.Equal([2L, 3L, 4L, 5L], Enumerable.Range(0, 4).Select(_ => stream.ReadLong()));
        Assert.Equal(2, stream.ReadInt());
        Assert.Equal([1L, long.MinValue], new[] { stream.ReadLong(), stream.ReadLong() });
        Assert.Equal(1, stream.ReadInt());
        Assert.Equal(6L, stream.ReadLong());
        // The null skin array is written as a count of 0, which is why it reads back as empty and
        // not as null.
        Assert.Equal(0, stream.ReadInt());
        Assert.True(stream.BitsLeft < 8);
    }

    [Fact]
    public void ARecordReadsBackWithANullArrayAsEmptyAndTrailingBytesUnread()
    {
        var bytes = RuntimePlayer.ToByteArray(Sample());

        var plain = RuntimePlayer.FromByteArray(bytes);
        // Four more bytes follow the last array here. Reading must stop after the skins, and
        // re-serialising both records shows that the extra bytes changed nothing.
        var withActor = RuntimePlayer.FromByteArray([.. bytes, 7, 0, 0, 0]);

        Assert.Equal("Ærwyn 李", plain.DisplayName);
        Assert.Equal(Sample().SlottableSpecs, plain.SlottableSpecs);
        Assert.Empty(plain.SkinSpecs!);
        Assert.Equal(RuntimePlayer.ToByteArray(plain), RuntimePlayer.ToByteArray(withActor));
    }

    [Fact]
    public void ANewRecordIsAllNullAndEmpty()
    {
        var player = new RuntimePlayer();

        Assert.Null(player.BackendId);
        Assert.Null(player.SlottableSpecs);
        Assert.False(player.ProfilePicSpecRef.IsValid);
        // Comparing bits instead of floats tells zero from negative zero.
        Assert.Equal(0, BitConverter.SingleToInt32Bits(player.Rating));
    }

    /// <summary>
    /// Dropping the last two bytes cuts into the final skin count. The forged counts cover a huge
    /// value, a negative one, and a plausible 100 with a single id behind it.
    /// </summary>
    public static TheoryData<byte[]> Malformed => new()
    {
        { new byte[] { 0x00 } },
        { RuntimePlayer.ToByteArray(Sample())[..^2] },
        { Forged(int.MaxValue) },
        { Forged(-1) },
        { Forged(100) },
    };

    /// <summary>
    /// Assert.Throws accepts only this exact type, so an overflow or out-of-memory exception caused
    /// by the count would fail the test.
    /// </summary>
    [Theory]
    [MemberData(nameof(Malformed))]
    public void MalformedBytesAreRefusedWithoutSizingAnAllocationByTheCount(byte[] bytes)
        => Assert.Throws<InvalidDataException>(() => RuntimePlayer.FromByteArray(bytes));

    [Fact]
    public void ARecordLargerThanItsBufferIsRefused()
    {
        // At 8 bytes per id, the skins alone fill the buffer to within 7 bytes, and the texts,
        // rating and other references push the record over.
        var player = new RuntimePlayer { SkinSpecs = new AssetRefSkinSpec[RuntimePlayer.MaxByteCount / 8] };

        Assert.Throws<InvalidOperationException>(() => RuntimePlayer.ToByteArray(player));
    }

    // Null texts, a rating, four empty references, then a loadout whose count the bytes cannot back.
    private static byte[] Forged(int count)
    {
        var stream = new BitStream();
        stream.WriteString(null);
        stream.WriteString(null);
        stream.WriteInt(0);
        for (var i = 0; i < 4; i++)
        {
            stream.WriteLong(0);
        }
        stream.WriteInt(count);
        stream.WriteLong(1);
        return stream.ToArray();
    }
}
