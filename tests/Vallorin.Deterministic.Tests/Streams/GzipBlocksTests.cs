/*
 * Checks that blocks survive a trip through one gzip stream and that GzipBlocks.Read answers
 * damaged, truncated or oversized input with InvalidDataException. Inside the gzip each block is a
 * four-byte little-endian length followed by its bytes, and a value is a block of exactly four or
 * eight bytes. Well-formed streams come from GzipBlockWriter or GzipBlocks.Write, while Gzip
 * compresses raw content whose block lengths are wrong.
 */
using System.IO.Compression;
using Vallorin.Deterministic;

namespace Vallorin.Deterministic.Tests.Streams;

public class GzipBlocksTests
{
    private static readonly byte[][] Blocks = MakeBlocks();

    private static byte[][] MakeBlocks()
    {
        var random = new System.Random(5);
        // Random bytes hardly compress, so the gzip stays about 300,000 bytes long and the strided
        // loops below try some 300 positions each.
        var large = new byte[300_000];
        random.NextBytes(large);
        return [[1, 2, 3], [], large, "state"u8.ToArray()];
    }

    /// <summary>Raw bytes gzip-compressed as they are, to build malformed block sequences.</summary>
    private static byte[] Gzip(byte[] content)
    {
        var output = new MemoryStream();
        // Disposing the GZipStream writes the last compressed data and the trailer, so the output
        // is complete only after this block.
        using (var gzip = new GZipStream(output, CompressionLevel.Fastest, leaveOpen: true))
        {
            gzip.Write(content);
        }
        return output.ToArray();
    }

    [Fact]
    public void Blocks_round_trip_with_value_blocks()
    {
        using var writer = new GzipBlockWriter();
        writer.WriteValue(-5);
        // The top bit is set and all eight bytes differ, so a signed reading or a swapped byte
        // order would show.
        writer.WriteValue(0xFEDCBA9876543210UL);
        foreach (byte[] block in Blocks)
        {
            writer.WriteBlock(block);
        }
        byte[] gzip = writer.ToArray();
        Assert.Equal(gzip, writer.ToArray()); // finishing twice gives the same bytes

        IReadOnlyList<ReadOnlyMemory<byte>> read = GzipBlocks.Read(gzip);
        Assert.Equal(2 + Blocks.Length, read.Count);
        Assert.Equal(-5, GzipBlocks.ReadInt32(read[0], "mode"));
        Assert.Equal(0xFEDCBA9876543210UL, GzipBlocks.ReadUInt64(read[1], "checksum"));
        for (int i = 0; i < Blocks.Length; i++)
        {
            Assert.Equal(Blocks[i], read[2 + i].ToArray());
        }
        Assert.Equal(Blocks, GzipBlocks.Read(GzipBlocks.Write(Blocks)).Select(b => b.ToArray()));
        Assert.Empty(GzipBlocks.Read(GzipBlocks.Write([])));
    }

    [Fact]
    public void Value_block_of_the_wrong_size_is_refused_by_name()
    {
        var error = Assert.Throws<InvalidDataException>(() => GzipBlocks.ReadInt32(new byte[8], "frame number"));
        Assert.Contains("frame number", error.Message);
        Assert.Throws<InvalidDataException>(() => GzipBlocks.ReadUInt64(new byte[4], "checksum"));
    }

    [Fact]
    public void Decompressing_past_the_cap_is_refused()
    {
        // One block of 10,000 bytes takes 10,004 with its length prefix, and the cap counts both.
        byte[] gzip = GzipBlocks.Write([new byte[10_000]]);
        Assert.Single(GzipBlocks.Read(gzip, 10_004)); // exactly at the cap
        var error = Assert.Throws<InvalidDataException>(() => GzipBlocks.Read(gzip, 10_003));
        Assert.Contains("cap", error.Message);
    }

    [Fact]
    public void A_bomb_stops_at_the_default_cap()
    {
        // 64 MiB of zeros compresses to a few dozen KiB.
        var output = new MemoryStream();
        using (var gzip = new GZipStream(output, CompressionLevel.Fastest, leaveOpen: true))
        {
            var zeros = new byte[1 << 20];
            for (int i = 0; i < 64; i++)
            {
                gzip.Write(zeros);
            }
        }
        // Read as blocks, the zeros are 16,777,216 valid empty ones, so only the cap can refuse
        // them.
        Assert.Throws<InvalidDataException>(() => GzipBlocks.Read(output.ToArray()));
    }

    [Fact]
    public void Every_truncation_is_refused()
    {
        byte[] gzip = GzipBlocks.Write(Blocks);
        // Tries each length from 0 to 64, then every 997th to keep the test quick.
        for (int length = 0; length < gzip.Length; length += length < 64 ? 1 : 997)
        {
            Assert.Throws<InvalidDataException>(() => GzipBlocks.Read(gzip.AsSpan(0, length)));
        }
        // The stride can step over the end, so the last 16 cuts, which include the eight-byte
        // trailer, are tried one by one.
        for (int cut = 1; cut <= 16; cut++)
        {
            Assert.Throws<InvalidDataException>(() => GzipBlocks.Read(gzip.AsSpan(0, gzip.Length - cut)));
        }
    }

    /// <summary>
    /// The gzip itself is valid here and only the lengths inside are wrong: 5 bytes declared with 2
    /// left, a prefix that must be read as unsigned, and a good one-byte block followed by 2 of the
    /// 4 prefix bytes.
    /// </summary>
    public static TheoryData<byte[], string> MalformedContent => new()
    {
        { Gzip([5, 0, 0, 0, 1, 2]), "declares 5 bytes" },
        { Gzip([0xFF, 0xFF, 0xFF, 0xFF]), "declares 4294967295 bytes" },
        { Gzip([1, 0, 0, 0, 9, 2, 0]), "truncated length prefix" },
    };

    [Theory]
    [MemberData(nameof(MalformedContent))]
    public void Block_lengths_are_bounded_by_what_is_left(byte[] gzip, string expected)
    {
        var error = Assert.Throws<InvalidDataException>(() => GzipBlocks.Read(gzip));
        Assert.Contains(expected, error.Message);
    }

    [Fact]
    public void Bytes_that_are_not_gzip_or_are_corrupt_are_refused()
    {
        Assert.Throws<InvalidDataException>(() => GzipBlocks.Read([]));
        Assert.Throws<InvalidDataException>(() => GzipBlocks.Read("definitely not a gzip stream"u8));
        byte[] gzip = GzipBlocks.Write(Blocks);
        // Starts past gzip's ten-byte fixed header, where a field such as the modification time
        // can change without harming the content.
        for (int i = 12; i < gzip.Length; i += 1009)
        {
            byte[] corrupt = (byte[])gzip.Clone();
            corrupt[i] ^= 0x5A;
            Assert.Throws<InvalidDataException>(() => GzipBlocks.Read(corrupt));
        }
    }
}
