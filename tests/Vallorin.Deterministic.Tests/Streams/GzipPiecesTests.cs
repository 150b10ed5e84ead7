using System.IO.Compression;
using Vallorin.Deterministic;

namespace Vallorin.Deterministic.Tests.Streams;

/// <summary>The pieces keep several cores busy compressing; alone, they leave the allocation-counting tests their quiet.</summary>
[CollectionDefinition(nameof(GzipPiecesTests), DisableParallelization = true)]
public sealed class GzipPiecesCollection;

[Collection(nameof(GzipPiecesTests))]
public class GzipPiecesTests
{
    private static byte[] Content(int length, int seed)
    {
        // Runs of repeats between random stretches, as frame state has, so that compression has work to do.
        var random = new System.Random(seed);
        var content = new byte[length];
        for (var i = 0; i < length; i++)
        {
            content[i] = (i / 97 % 3) switch
            {
                0 => 0,
                1 => (byte)(i & 0x0F),
                _ => (byte)random.Next(256),
            };
        }
        return content;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(GzipPieces.PieceBytes)]
    [InlineData(GzipPieces.PieceBytes + 1)]
    [InlineData(3 * GzipPieces.PieceBytes - 5)]
    [InlineData(5 * GzipPieces.PieceBytes)]
    public void PiecesJoinIntoOneGzipStreamThatAnyReaderReadsAndTheSameInputGivesTheSameBytes(int length)
    {
        var content = Content(length + 16, seed: length);
        var scratch = new GzipPieces.Scratch();

        var gzip = GzipPieces.Compress(content, length, CompressionLevel.Fastest, scratch);

        var read = new MemoryStream();
        using (var reader = new GZipStream(new MemoryStream(gzip), CompressionMode.Decompress))
        {
            reader.CopyTo(read);
        }
        Assert.Equal(content.AsSpan(0, length).ToArray(), read.ToArray());
        Assert.Equal(gzip, GzipPieces.Compress(content, length, CompressionLevel.Fastest, new GzipPieces.Scratch()));
        Assert.Equal(gzip, GzipPieces.Compress(content, length, CompressionLevel.Fastest, scratch));
    }

    [Fact]
    public void BlocksInPiecesReadBackThroughTheCheckedReader()
    {
        var state = Content(2 * GzipPieces.PieceBytes + 1000, seed: 9);
        var content = new byte[11 + state.Length];
        BitConverter.TryWriteBytes(content.AsSpan(0, 4), 3);
        content[4] = 1;
        content[5] = 2;
        content[6] = 3;
        BitConverter.TryWriteBytes(content.AsSpan(7, 4), state.Length);
        state.CopyTo(content, 11);

        var blocks = GzipBlocks.Read(GzipPieces.Compress(content, 11 + state.Length, CompressionLevel.Fastest, new GzipPieces.Scratch()));

        Assert.Equal(2, blocks.Count);
        Assert.Equal([1, 2, 3], blocks[0].ToArray());
        Assert.Equal(state, blocks[1].ToArray());
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(17, 1)]
    [InlineData(1000, 4093)]
    [InlineData(200_000, 131_073)]
    public void CombinedCrcIsTheCrcOfTheJoinedBytes(int lengthA, int lengthB)
    {
        var a = Content(lengthA, seed: 1);
        var b = Content(lengthB, seed: 2);

        var combined = GzipPieces.CombineCrc32(Crc32.Append(0, a), Crc32.Append(0, b), b.Length);

        Assert.Equal(Crc32.Append(0, [.. a, .. b]), combined);
    }
}
