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

        var gzip = GzipPieces.Compress(content, length, scratch);

        var read = new MemoryStream();
        using (var reader = new GZipStream(new MemoryStream(gzip), CompressionMode.Decompress))
        {
            reader.CopyTo(read);
        }
        Assert.Equal(content.AsSpan(0, length).ToArray(), read.ToArray());
        Assert.Equal(gzip, GzipPieces.Compress(content, length, new GzipPieces.Scratch()));
        Assert.Equal(gzip, GzipPieces.Compress(content, length, scratch));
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

        var blocks = GzipBlocks.Read(GzipPieces.Compress(content, 11 + state.Length, new GzipPieces.Scratch()));

        Assert.Equal(2, blocks.Count);
        Assert.Equal([1, 2, 3], blocks[0].ToArray());
        Assert.Equal(state, blocks[1].ToArray());
    }

    /// <summary>
    /// Once its scratch has grown, a call allocates its output and nothing else: the pieces the thread pool takes are
    /// run here too, where their allocations can be counted. The least of a few calls, as the pool's queue may grow.
    /// </summary>
    [Fact]
    public void OnceTheScratchHasGrownACallAllocatesItsOutputAloneOnEveryThread()
    {
        var length = (3 * GzipPieces.PieceBytes) - 5;
        var content = Content(length, seed: 4);
        var scratch = new GzipPieces.Scratch();
        var output = GzipPieces.Compress(content, length, scratch);
        long call = long.MaxValue;
        long pieces = long.MaxValue;
        for (var round = 0; round < 3; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            output = GzipPieces.Compress(content, length, scratch);
            call = Math.Min(call, GC.GetAllocatedBytesForCurrentThread() - before);

            scratch.Begin(2);
            before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 1; i < 3; i++)
            {
                var piece = scratch.Pieces(3)[i];
                piece.Prepare(content, i * GzipPieces.PieceBytes, length, scratch);
                ((IThreadPoolWorkItem)piece).Execute();
            }
            pieces = Math.Min(pieces, GC.GetAllocatedBytesForCurrentThread() - before);
            scratch.WaitForPieces();
            scratch.ThrowIfAPieceFailed();
        }

        Assert.Equal(0, pieces);
        // The output array's own header comes on top of its bytes.
        Assert.InRange(call, output.Length, output.Length + 32);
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
