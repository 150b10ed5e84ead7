/*
 * Checks that a frame restored from a snapshot equals its source and carries on identically, and
 * that damaged snapshots are refused. The tests take the output of Serialize apart with
 * GzipBlocks.Read and put altered blocks together again with GzipBlocks.Write. Block 2 holds the
 * checksum as a little-endian 64-bit number, and block 4 holds the state, which ends with the
 * global block. Damaged input must make Deserialize throw FrameSerializationException, whether the
 * structure is broken or just the content differs from the checksum.
 */
using System.Buffers.Binary;
using Vallorin.Deterministic;

namespace Vallorin.Deterministic.Tests.Core;

public sealed unsafe class SnapshotTests
{
    private static TestFrame Fresh() => new(new FrameContext(), new SystemList([new SignalRecorder()]).All);

    [Fact]
    public void RestoredFrameEqualsTheSourceAndGoesOnIdentically()
    {
        var source = StateFixture.Populated();
        var snapshot = source.Serialize();

        var restored = Fresh();
        restored.Deserialize(snapshot);

        Assert.Equal(source.Number, restored.Number);
        Assert.Equal(source.CalculateChecksum(), restored.CalculateChecksum());
        Assert.Equal(new ReadOnlySpan<byte>(source.GlobalBlock, source.GlobalsSize).ToArray(),
            new ReadOnlySpan<byte>(restored.GlobalBlock, restored.GlobalsSize).ToArray());
        // The handle comes from source but is used on restored as well, which works only if slot
        // indices and versions came across unchanged.
        var entity = source.GetEntityAt(4);
        Assert.Equal([0, 7, 14, 21], Items(restored, entity));
        Assert.Equal(source.GetSingletonEntity<Score>(), restored.GetSingletonEntity<Score>());

        // Free lists, recycled slots and heap allocation continue the same way.
        foreach (var frame in new[] { source, restored })
        {
            var created = frame.Create();
            frame.Set(created, new Inventory { Items = frame.Heap.AllocateList<int>() });
            // The number comes from the frame's own generator, so the two lists agree only if the
            // generator state was restored too.
            frame.Heap.Resolve(frame.Get<Inventory>(created).Items).Add(frame.RNG->Next(0, 1000));
            frame.Destroy(entity);
            frame.EndTick();
        }
        Assert.Equal(source.CalculateChecksum(), restored.CalculateChecksum());
        source.Free();
        restored.Free();
    }

    /// <summary>A snapshot keeps what it writes into between snapshots, so that the next allocates its output alone.</summary>
    [Fact]
    public void ASnapshotAfterTheFirstAllocatesItsOutputAlone()
    {
        var source = StateFixture.Populated();
        var first = source.Serialize();
        // The smallest of three rounds counts, so a stray allocation in one round does not fail
        // the test.
        long least = long.MaxValue;
        for (var round = 0; round < 3; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var again = source.Serialize();
            // Measured before Assert.Equal, so that allocations made by the comparison are not
            // counted.
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
            Assert.Equal(first, again);
        }
        source.Free();

        // The 32 spare bytes leave room for the output array's header, length field and alignment
        // padding.
        Assert.InRange(least, first.Length, first.Length + 32);
    }

    /// <summary>A snapshot checksums the frame in the same walk that writes it, whether or not the global block fills whole bytes.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SnapshotRecordsTheFramesChecksum(bool globalsEndWithABit)
    {
        var populated = StateFixture.Populated();
        var source = new TestFrame(new FrameContext(), new SystemList([new SignalRecorder()]).All) { GlobalsEndWithABit = globalsEndWithABit };
        source.Copy(populated);

        var blocks = GzipBlocks.Read(source.Serialize());

        Assert.Equal(source.CalculateChecksum(), BinaryPrimitives.ReadUInt64LittleEndian(blocks[2].Span));
        // The setting has to match the one on source, so that both frames treat the global block
        // the same way.
        var restored = new TestFrame(new FrameContext(), new SystemList([new SignalRecorder()]).All) { GlobalsEndWithABit = globalsEndWithABit };
        restored.Deserialize(source.Serialize());
        Assert.Equal(source.CalculateChecksum(), restored.CalculateChecksum());
        foreach (var frame in new[] { populated, source, restored })
        {
            frame.Free();
        }
    }

    private static List<int> Items(TestFrame frame, EntityHandle entity)
    {
        var result = new List<int>();
        foreach (var item in frame.Heap.Resolve(frame.Get<Inventory>(entity).Items))
        {
            result.Add(item);
        }
        return result;
    }

    public static TheoryData<string> Corruptions => new()
    {
        "empty", "garbage", "truncated-gzip", "five-blocks", "bad-mode", "short-number", "truncated-state",
        "huge-entity-count", "trailing-state", "players-without-support",
    };

    [Theory]
    [MemberData(nameof(Corruptions))]
    public void CorruptSnapshotsGiveClearErrors(string corruption)
    {
        var source = StateFixture.Populated();
        var snapshot = source.Serialize();
        var blocks = GzipBlocks.Read(snapshot).Select(b => b.ToArray()).ToList();
        var state = blocks[4];
        // Each arm does one kind of damage, so the error can be traced to it. The garbage begins
        // 0, 37, 74, which is not the gzip signature 31, 139. Cutting 12 bytes takes away more
        // than the 8-byte trailer that ends a gzip stream. The block rewrites produce valid gzip
        // again, so those cases get past decompression and test the checks on the content.
        byte[] data = corruption switch
        {
            "empty" => [],
            "garbage" => Enumerable.Range(0, 300).Select(i => (byte)(i * 37)).ToArray(),
            "truncated-gzip" => snapshot[..^12],
            "five-blocks" => GzipBlocks.Write(blocks.Take(5)),
            "bad-mode" => Rewrite(blocks, 0, [9, 0, 0, 0]),
            "short-number" => Rewrite(blocks, 1, [1, 2]),
            "truncated-state" => Rewrite(blocks, 4, state[..(state.Length / 2)]),
            "huge-entity-count" => Rewrite(blocks, 4, WithInt(state, EntityCountOffset, int.MaxValue)),
            "trailing-state" => Rewrite(blocks, 4, [.. state, 1, 2, 3]),
            "players-without-support" => Rewrite(blocks, 3, [1, 0, 0, 0]),
            _ => throw new ArgumentOutOfRangeException(nameof(corruption)),
        };
        var restored = Fresh();
        var error = Assert.Throws<FrameSerializationException>(() => restored.Deserialize(data));
        Assert.False(string.IsNullOrWhiteSpace(error.Message));
        source.Free();
        restored.Free();
    }

    [Theory]
    [InlineData("checksum")]
    [InlineData("state-byte")]
    public void MismatchedContentIsRefusedByChecksum(string change)
    {
        var source = StateFixture.Populated();
        var blocks = GzipBlocks.Read(source.Serialize()).Select(b => b.ToArray()).ToList();
        if (change == "checksum")
        {
            // Flipping the lowest bit is sure to give a different checksum while the block keeps
            // its 8 bytes, so the data still parses and only the comparison can fail.
            BinaryPrimitives.WriteUInt64LittleEndian(blocks[2], BinaryPrimitives.ReadUInt64LittleEndian(blocks[2]) ^ 1);
        }
        else
        {
            // The last bytes of the state block are the global block.
            blocks[4][^1] ^= 0x40;
        }
        var restored = Fresh();
        var error = Assert.Throws<FrameSerializationException>(() => restored.Deserialize(GzipBlocks.Write(blocks)));
        Assert.Equal("Checksum of deserialized frame does not match checksum in the source data", error.Message);
        source.Free();
        restored.Free();
    }

    // Framework slots (8 ints), fallback system bits (16 words) and fallback generator (2 words) come first.
    private const int EntityCountOffset = 8 * 4 + 16 * 8 + 2 * 8;

    /// <summary>
    /// Builds a new snapshot with one block swapped. The list and its other blocks stay as they
    /// were.
    /// </summary>
    private static byte[] Rewrite(List<byte[]> blocks, int index, byte[] replacement)
        => GzipBlocks.Write(blocks.Select((b, i) => i == index ? replacement : b));

    /// <summary>
    /// Works on a copy, so the caller's block is not changed. EntityCountOffset comes to 32 + 128 +
    /// 16 = 176, so the huge count lands in bytes 176 to 179; a change to the layout ahead of the
    /// count must be reflected in that constant.
    /// </summary>
    private static byte[] WithInt(byte[] block, int offset, int value)
    {
        var copy = block.ToArray();
        BinaryPrimitives.WriteInt32LittleEndian(copy.AsSpan(offset), value);
        return copy;
    }
}
