using System.IO.Compression;
using Vallorin.Deterministic;

namespace Vallorin.Deterministic.Tests.Streams;

public class QuickDeflateTests
{
    // A final empty block of the fixed codes: ends a stream that a piece left open.
    private static readonly byte[] EmptyFinalBlock = [0x03, 0x00];

    private static byte[] Random(int length, int seed)
    {
        var bytes = new byte[length];
        new System.Random(seed).NextBytes(bytes);
        return bytes;
    }

    private static byte[] Repeated(byte[] unit, int length)
    {
        var bytes = new byte[length];
        for (var i = 0; i < length; i++)
        {
            bytes[i] = unit[i % unit.Length];
        }
        return bytes;
    }

    /// <summary>Inputs at the edges of what the matcher does: the window's reach, the longest match, the last bytes, nothing to match.</summary>
    public static TheoryData<string> Shapes() =>
    [
        "empty", "one byte", "zeros ending a byte past a whole match", "zeros of a piece", "three-byte period",
        "period at the window's reach", "period a byte past the window", "random", "random halves",
    ];

    private static byte[] Shape(string name) => name switch
    {
        "empty" => [],
        "one byte" => [7],
        // Runs of distance 1: 258 at a time, then what is left, down to the last few bytes that cannot start a match.
        "zeros ending a byte past a whole match" => new byte[(258 * 5) + 4 + 1],
        "zeros of a piece" => new byte[GzipPieces.PieceBytes],
        "three-byte period" => Repeated([1, 2, 3], 10_000),
        // Every match lies exactly at the greatest distance deflate allows, or one past it, where none may be taken.
        "period at the window's reach" => Repeated(Random(32 * 1024, seed: 1), 100_000),
        "period a byte past the window" => Repeated(Random((32 * 1024) + 1, seed: 2), 100_000),
        "random" => Random(200_000, seed: 3),
        "random halves" => [.. Random(70_000, seed: 4), .. new byte[70_000]],
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void EveryShapeInflatesBackAsTheLastPieceAndAsAnOpenOne(string shape)
    {
        var input = Shape(shape);
        var table = new int[QuickDeflate.HashSize];
        foreach (var last in new[] { true, false })
        {
            var output = new byte[QuickDeflate.MaxOutputBytes(input.Length)];
            var written = QuickDeflate.Compress(input, last, output, table);

            var stream = output.AsSpan(0, written).ToArray();
            if (!last)
            {
                // An open piece ends on a sync flush: the stream goes on at a byte boundary.
                Assert.Equal([0x00, 0x00, 0xFF, 0xFF], stream[^4..]);
                stream = [.. stream, .. EmptyFinalBlock];
            }
            Assert.Equal(input, Inflate(stream));
            // Nothing comes out larger than the same bytes stored.
            var storedBlocks = Math.Max(1, (input.Length + 65534) / 65535);
            Assert.InRange(written, 1, input.Length + (5 * storedBlocks) + (last ? 0 : 5));
        }
    }

    [Fact]
    public void OutputDependsOnTheInputAloneNotOnWhatTheTableHeldBefore()
    {
        var first = Repeated(Random(5_000, seed: 5), 60_000);
        var second = Repeated(Random(4_000, seed: 6), 60_000);
        second.AsSpan(0, 20_000).CopyTo(first.AsSpan(30_000));
        var fresh = new int[QuickDeflate.HashSize];
        var used = new int[QuickDeflate.HashSize];
        var output = new byte[QuickDeflate.MaxOutputBytes(first.Length)];
        QuickDeflate.Compress(first, last: true, output, used);

        var afterUse = output.AsSpan(0, QuickDeflate.Compress(second, last: true, output, used)).ToArray();
        var afterNothing = output.AsSpan(0, QuickDeflate.Compress(second, last: true, output, fresh)).ToArray();

        Assert.Equal(afterNothing, afterUse);
    }

    [Fact]
    public void FrameLikeContentCompressesAboutAsWellAsTheLibrarysFastestLevel()
    {
        // Small integers and zero runs between random stretches, as frame state has.
        var random = new System.Random(8);
        var input = new byte[GzipPieces.PieceBytes];
        for (var i = 0; i < input.Length; i++)
        {
            input[i] = (i / 64 % 4) switch
            {
                0 or 1 => 0,
                2 => (byte)(i / 256 & 0x1F),
                _ => (byte)random.Next(256),
            };
        }
        var output = new byte[QuickDeflate.MaxOutputBytes(input.Length)];
        var written = QuickDeflate.Compress(input, last: true, output, new int[QuickDeflate.HashSize]);
        var library = new MemoryStream();
        using (var deflate = new DeflateStream(library, CompressionLevel.Fastest, leaveOpen: true))
        {
            deflate.Write(input);
        }

        Assert.Equal(input, Inflate(output.AsSpan(0, written).ToArray()));
        Assert.InRange(written, 1, library.Length * 11 / 10);
    }

    private static byte[] Inflate(byte[] deflate)
    {
        var read = new MemoryStream();
        using (var reader = new DeflateStream(new MemoryStream(deflate), CompressionMode.Decompress))
        {
            reader.CopyTo(read);
        }
        return read.ToArray();
    }
}
