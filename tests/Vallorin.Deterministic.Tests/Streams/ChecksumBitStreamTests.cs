/*
 * Checks that ChecksumBitStream, which hands its bytes to a CRC as it writes, ends at the same
 * value as Crc64 over the bytes of a plain BitStream. WriteMix sends a repeatable mix of writes to
 * either stream, so one seed gives both the same content. ResetChecksum sets the starting value
 * and discards what was written before.
 */
using Vallorin.Deterministic;

namespace Vallorin.Deterministic.Tests.Streams;

public class ChecksumBitStreamTests
{
    /// <summary>A mix of widths, unaligned bulk bytes and strings, long enough to pass through the buffer many times.</summary>
    private static void WriteMix(BitStream stream, int seed)
    {
        var random = new System.Random(seed);
        for (int i = 0; i < 3000; i++)
        {
            switch (random.Next(5))
            {
                case 0:
                    int bits = random.Next(0, 33);
                    // The value may carry more bits than the width, so this relies on WriteBits
                    // dropping the rest.
                    stream.WriteBits((uint)random.NextInt64(), bits);
                    break;
                case 1:
                    stream.WriteULong((ulong)random.NextInt64());
                    break;
                case 2:
                    var bytes = new byte[random.Next(0, 9000)];
                    random.NextBytes(bytes);
                    stream.WriteBytes(bytes);
                    break;
                case 3:
                    stream.WriteString(new string('q', random.Next(0, 50)) + "ø");
                    break;
                default:
                    stream.WriteBool(random.Next(2) == 0);
                    break;
            }
        }
    }

    [Theory]
    [InlineData(1, 0UL)]
    [InlineData(2, 12345UL)]
    [InlineData(3, ulong.MaxValue)]
    public void Checksum_equals_the_crc_of_the_bytes_a_plain_stream_holds(int seed, ulong start)
    {
        var plain = new BitStream();
        WriteMix(plain, seed);

        var checksum = new ChecksumBitStream();
        checksum.ResetChecksum(start);
        WriteMix(checksum, seed);

        Assert.Equal(plain.Position, checksum.Position);
        Assert.Equal(Crc64.Compute(plain.ToArray(), start), checksum.Checksum);

        // Without the padding: the whole bytes, then only the bits written of the last one.
        var bytes = plain.ToArray();
        // At position 19, for example, two whole bytes go through Compute and the low 3 bits of
        // the third through AppendBits. On a byte boundary there is no further byte to index, and
        // zero bits are appended.
        int whole = plain.Position / 8;
        ulong bits = Crc64.AppendBits(Crc64.Compute(bytes.AsSpan(0, whole), start), whole < bytes.Length ? bytes[whole] : 0UL, plain.Position & 7);
        Assert.Equal(bits, checksum.BitChecksum);
    }

    [Fact]
    public void Reset_starts_the_register_over()
    {
        var checksum = new ChecksumBitStream();
        checksum.ResetChecksum(7);
        WriteMix(checksum, 9);
        checksum.ResetChecksum(8);
        checksum.WriteInt(42);
        // 42 is written low byte first. The position is then 32 and not more, so the reset also
        // rewinds the count of bits.
        Assert.Equal(Crc64.Compute([42, 0, 0, 0], 8), checksum.Checksum);
        Assert.Equal(32, checksum.Position);
    }

    [Fact]
    public void Bytes_handed_to_the_crc_cannot_be_read_back()
    {
        var checksum = new ChecksumBitStream();
        WriteMix(checksum, 4);
        Assert.Throws<InvalidOperationException>(() => checksum.ToArray());
    }
}
