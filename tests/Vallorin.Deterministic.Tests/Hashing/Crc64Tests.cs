using System.Text;
using Vallorin.Deterministic;

namespace Vallorin.Deterministic.Tests.Hashing;

public class Crc64Tests
{
    /// <summary>Bit at a time from the polynomial, sharing nothing with the product's tables.</summary>
    private static ulong ReferenceCrc(ReadOnlySpan<byte> data, ulong register)
    {
        foreach (byte b in data)
        {
            register ^= b;
            for (int bit = 0; bit < 8; bit++)
            {
                register = (register & 1) != 0 ? (register >> 1) ^ 0xC96C5795D7870F42UL : register >> 1;
            }
        }
        return register;
    }

    [Fact]
    public void Matches_the_standard_check_value_when_inverted_around()
    {
        // CRC-64/XZ of "123456789": the same polynomial and reflection, started at all ones and inverted at the end.
        Assert.Equal(0x995DC9BBDF1939FAUL, Crc64.Compute(Encoding.ASCII.GetBytes("123456789"), ulong.MaxValue) ^ ulong.MaxValue);
    }

    [Fact]
    public void Register_starts_at_the_given_value()
    {
        Assert.Equal(1234UL, Crc64.Compute([], 1234));
        Assert.NotEqual(Crc64.Compute([0, 0, 0, 0], 1), Crc64.Compute([0, 0, 0, 0], 2));
    }

    [Fact]
    public void Fast_paths_match_the_bitwise_reference_on_random_data()
    {
        var random = new System.Random(17);
        var buffer = new byte[4096];
        random.NextBytes(buffer);
        for (int i = 0; i < 800; i++)
        {
            int offset = random.Next(0, 16);
            // Every length up to a few folding blocks (of 64 and of 128 bytes), then random ones.
            int length = i < 600 ? i : random.Next(0, buffer.Length - offset);
            ulong start = (ulong)random.NextInt64();
            ReadOnlySpan<byte> data = buffer.AsSpan(offset, length);
            ulong expected = ReferenceCrc(data, start);
            Assert.Equal(expected, Crc64.Compute(data, start));
            Assert.Equal(expected, Crc64.ComputeSliced(data, start));
        }
    }

    [Fact]
    public void Appending_pieces_equals_one_computation()
    {
        var random = new System.Random(19);
        var data = new byte[10_000];
        random.NextBytes(data);
        var stream = new Crc64Stream(77);
        int position = 0;
        while (position < data.Length)
        {
            int piece = Math.Min(random.Next(0, 40), data.Length - position);
            stream.Append(data.AsSpan(position, piece));
            position += piece;
        }
        Assert.Equal(Crc64.Compute(data, 77), stream.Value);
        stream.Reset(5);
        Assert.Equal(5UL, stream.Value);
    }
}
