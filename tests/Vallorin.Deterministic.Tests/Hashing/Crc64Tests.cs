/*
 * Checks Crc64 against two slow references that step the register one bit at a time, one fed with
 * bytes and one with single bits. The register goes in and comes out without inversion, so a
 * result can be passed on as the start of the next piece. The tests for shifting, combining and
 * appending rest on that, and the bit reference lets them use lengths that end inside a byte.
 * Random inputs come from fixed seeds, so a failure can be repeated.
 */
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

    /// <summary>One bit at a time, least significant first, as a bit stream packs them.</summary>
    private static ulong ReferenceBits(ReadOnlySpan<bool> bits, ulong register)
    {
        // Gives the same register as ReferenceCrc when a byte's bits come lowest first: a bit
        // XORed in at its own step meets the lowest position just as it would after the whole byte
        // was XORed in at once.
        foreach (bool bit in bits)
        {
            register ^= bit ? 1UL : 0UL;
            register = (register & 1) != 0 ? (register >> 1) ^ 0xC96C5795D7870F42UL : register >> 1;
        }
        return register;
    }

    private static bool[] RandomBits(System.Random random, int count)
    {
        var bits = new bool[count];
        for (int i = 0; i < count; i++)
        {
            bits[i] = random.Next(2) == 1;
        }
        return bits;
    }

    [Fact]
    public void Shifting_by_zero_bits_matches_stepping_bit_by_bit()
    {
        var random = new System.Random(23);
        // Every count across the table-and-bits part and the first powers, then counts with many powers set.
        long[] counts = [.. Enumerable.Range(0, 400).Select(n => (long)n), 1023, 1024, 1025, 65_535, 65_536, 1_000_003, 5_042_529];
        foreach (long count in counts)
        {
            // The lowest bit is forced on because a zero register stays zero over zero bits, which
            // would hide a wrong count.
            ulong start = (ulong)random.NextInt64() | 1;
            Assert.Equal(ReferenceBits(new bool[count], start), Crc64.ShiftZeroBits(start, count));
        }
        Assert.Equal(0UL, Crc64.ShiftZeroBits(0, 1_000_000));
        Assert.Throws<ArgumentOutOfRangeException>(() => Crc64.ShiftZeroBits(1, -1));
    }

    [Fact]
    public void The_carry_less_product_without_the_instruction_equals_the_instruction()
    {
        // On a processor without the instruction there is nothing to compare, so the test passes
        // without checking the software product.
        if (!System.Runtime.Intrinsics.X86.Pclmulqdq.IsSupported)
        {
            return;
        }
        var random = new System.Random(37);
        // NextInt64 never returns a negative number, so bit 63 is clear in the random operands.
        // The last three values here are what covers it.
        ulong[] edges = [0, 1, 1UL << 63, ulong.MaxValue, 0xC96C5795D7870F42UL];
        foreach (ulong a in edges.Concat(Enumerable.Range(0, 200).Select(_ => (ulong)random.NextInt64())))
        {
            foreach (ulong b in edges.Append((ulong)random.NextInt64()))
            {
                Assert.Equal(Crc64.CarrylessMultiply(a, b, useInstruction: true), Crc64.CarrylessMultiply(a, b, useInstruction: false));
            }
        }
    }

    [Fact]
    public void Combining_pieces_of_any_bit_length_equals_the_crc_of_the_whole()
    {
        var random = new System.Random(29);
        for (int i = 0; i < 300; i++)
        {
            // Pieces that end inside a byte and pieces of none, then long ones.
            int firstLength = i < 200 ? random.Next(0, 70) : random.Next(0, 20_000);
            // The first 200 rounds walk the second length through 0 to 69, so an empty second
            // piece comes up at rounds 0, 70 and 140.
            int secondLength = i < 200 ? i % 70 : random.Next(0, 20_000);
            bool[] first = RandomBits(random, firstLength);
            bool[] second = RandomBits(random, secondLength);
            ulong start = (ulong)random.NextInt64();
            ulong whole = ReferenceBits([.. first, .. second], start);
            // The second piece must start from zero: the start value is already in the first
            // piece's register, which Combine moves past secondLength zero bits before the two are
            // joined. Starting both pieces from it would count it twice. The length is in bits,
            // not bytes.
            Assert.Equal(whole, Crc64.Combine(ReferenceBits(first, start), ReferenceBits(second, 0), secondLength));
        }
    }

    [Fact]
    public void Appending_bits_matches_the_bitwise_reference_and_whole_bytes_match_compute()
    {
        var random = new System.Random(31);
        for (int count = 0; count <= 64; count++)
        {
            ulong value = (ulong)random.NextInt64();
            ulong start = (ulong)random.NextInt64();
            var bits = new bool[count];
            for (int b = 0; b < count; b++)
            {
                // Only the low count bits reach the reference, so AppendBits must ignore whatever
                // the random value holds above them.
                bits[b] = ((value >> b) & 1) != 0;
            }
            Assert.Equal(ReferenceBits(bits, start), Crc64.AppendBits(start, value, count));
            if (count % 8 == 0)
            {
                // The low byte comes first in GetBytes on a little-endian machine, which matches
                // taking bits from the lowest up. At count 0 the span is empty and both sides
                // return the start.
                Assert.Equal(Crc64.Compute(BitConverter.GetBytes(value).AsSpan(0, count / 8), start), Crc64.AppendBits(start, value, count));
            }
        }
        Assert.Throws<ArgumentOutOfRangeException>(() => Crc64.AppendBits(0, 0, 65));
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
        // Zero bytes still move a register that is not zero, so different starts must stay
        // different.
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
            // Varies the alignment of the data as well as its length.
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
            // A piece may be empty, which must leave the stream's value alone; the loop then
            // simply draws again.
            int piece = Math.Min(random.Next(0, 40), data.Length - position);
            stream.Append(data.AsSpan(position, piece));
            position += piece;
        }
        Assert.Equal(Crc64.Compute(data, 77), stream.Value);
        stream.Reset(5);
        Assert.Equal(5UL, stream.Value);
    }
}
