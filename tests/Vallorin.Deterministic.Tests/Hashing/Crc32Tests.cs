using System.IO.Compression;
using System.Text;
using Vallorin.Deterministic;

namespace Vallorin.Deterministic.Tests.Hashing;

public class Crc32Tests
{
    /// <summary>Bit at a time from the polynomial, sharing nothing with the product's tables or folding.</summary>
    private static uint ReferenceCrc(ReadOnlySpan<byte> data, uint crc)
    {
        var register = ~crc;
        foreach (var b in data)
        {
            register ^= b;
            for (var bit = 0; bit < 8; bit++)
            {
                register = (register & 1) != 0 ? (register >> 1) ^ 0xEDB88320u : register >> 1;
            }
        }
        return ~register;
    }

    [Fact]
    public void MatchesTheStandardCheckValueAndTheLibrarysGzipTrailer()
    {
        Assert.Equal(0xCBF43926u, Crc32.Append(0, Encoding.ASCII.GetBytes("123456789")));

        var data = new byte[100_000];
        new System.Random(3).NextBytes(data);
        var gzip = new MemoryStream();
        using (var writer = new GZipStream(gzip, CompressionLevel.Fastest, leaveOpen: true))
        {
            writer.Write(data);
        }
        Assert.Equal(BitConverter.ToUInt32(gzip.ToArray(), (int)gzip.Length - 8), Crc32.Append(0, data));
    }

    /// <summary>
    /// The folded path takes whole 16-byte blocks from 64 bytes on, four at a time, and leaves the rest to the table:
    /// lengths on each side of those steps, from a start of zero and of a running CRC, at offsets that are not aligned.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(15)]
    [InlineData(63)]
    [InlineData(64)]
    [InlineData(65)]
    [InlineData(79)]
    [InlineData(80)]
    [InlineData(127)]
    [InlineData(128)]
    [InlineData(129)]
    [InlineData(191)]
    [InlineData(4099)]
    [InlineData(262_144)]
    public void EveryPathMatchesTheBitwiseReference(int length)
    {
        var buffer = new byte[length + 3];
        new System.Random(length).NextBytes(buffer);
        foreach (var offset in new[] { 0, 3 })
        {
            var data = buffer.AsSpan(offset, length);
            foreach (var start in new uint[] { 0, 0xFFFFFFFF, 0x1234ABCD })
            {
                var expected = ReferenceCrc(data, start);
                Assert.Equal(expected, Crc32.Append(start, data));
                Assert.Equal(expected, Crc32.AppendByTable(start, data));
            }
        }
    }
}
