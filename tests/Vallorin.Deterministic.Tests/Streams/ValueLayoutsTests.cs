using Vallorin.Deterministic;

namespace Vallorin.Deterministic.Tests.Streams;

/// <summary>
/// Values written by their layouts in one pass must give the bits of writing each one's runs and then its bools one
/// by one, whatever the register holds when they start, through the buffer's flushes and past the longest run the
/// pass takes in one go.
/// </summary>
public sealed unsafe class ValueLayoutsTests
{
    private const int ValueBytes = 4096;

    // Runs (offset, length) and bools of each layout: runs of every length a copy treats its own way (1 to 3, 4 to 7,
    // 8 to 15, 16 to 31, 32 and more bytes), gaps, bools up to seven, nothing at all, and a run of several KiB.
    private static readonly ((int Offset, int Length)[] Runs, int[] Bools)[] Shapes =
    [
        ([(0, 1)], []),
        ([(0, 2), (4, 3)], []),
        ([(3, 7)], []),
        ([(0, 16), (17, 20), (40, 32), (72, 31)], [2]),
        ([(0, 8)], [9]),
        ([(0, 12), (16, 96)], []),
        ([(1, 100)], [0]),
        ([(0, 39), (40, 40), (88, 41)], [130, 131, 135]),
        ([(5, 33)], [0, 1, 2, 3, 4, 40, 41]),
        ([], []),
        ([], [7]),
        ([(0, 3000)], [3001]),
    ];

    private static (ValueLayouts Layouts, int OwnSerializer) BuildLayouts()
    {
        var layouts = new ValueLayouts();
        foreach (var (runs, bools) in Shapes)
        {
            layouts.Add(runs, bools);
        }
        return (layouts, layouts.AddOwnSerializer());
    }

    /// <summary>The bits the pass must give: each value's runs, then one bool for each of its bools' bytes.</summary>
    private static void WriteOneByOne(BitStream stream, byte* data, int shape)
    {
        stream.WriteRuns(data, Shapes[shape].Runs);
        foreach (var at in Shapes[shape].Bools)
        {
            stream.WriteBool(data[at] != 0);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(33)]
    [InlineData(63)]
    public void Values_give_the_bits_of_their_runs_and_bools_one_by_one(int startBits)
    {
        var (layouts, _) = BuildLayouts();
        var random = new System.Random(startBits + 3);
        var memory = new byte[ValueBytes * 8];
        random.NextBytes(memory);
        for (var i = 0; i < memory.Length; i += 2)
        {
            // Every other byte 0 or 1, so that bools come out both ways.
            memory[i] &= 1;
        }
        var values = new ValueRef[600];
        var shapes = new int[values.Length];
        fixed (byte* p = memory)
        {
            for (var i = 0; i < values.Length; i++)
            {
                shapes[i] = random.Next(Shapes.Length);
                values[i] = new ValueRef(p + random.Next(memory.Length - ValueBytes), shapes[i]);
            }
            var expected = new BitStream();
            var plain = new BitStream();
            var checksum = new ChecksumBitStream();
            checksum.ResetChecksum(99);
            foreach (var stream in new[] { expected, plain, checksum })
            {
                stream.WriteBits(0x5A5A5A5A, int.Min(startBits, 32));
                stream.WriteBits(0x3C3C3C3C, startBits - int.Min(startBits, 32));
            }
            for (var i = 0; i < values.Length; i++)
            {
                WriteOneByOne(expected, values[i].Data, shapes[i]);
            }
            // In pieces, as a walk hands them on a batch at a time.
            for (var at = 0; at < values.Length; at += 97)
            {
                var piece = values.AsSpan(at, int.Min(97, values.Length - at));
                Assert.Equal(piece.Length, plain.WriteValues(piece, layouts));
                Assert.Equal(piece.Length, checksum.WriteValues(piece, layouts));
            }
            Assert.Equal(expected.Position, plain.Position);
            Assert.Equal(expected.Position, checksum.Position);
            Assert.Equal(expected.ToArray(), plain.ToArray());
            Assert.Equal(Crc64.Compute(expected.ToArray(), 99), checksum.Checksum);
        }
    }

    [Fact]
    public void The_pass_stops_before_a_value_its_own_serializer_writes()
    {
        var (layouts, own) = BuildLayouts();
        var memory = new byte[ValueBytes];
        new System.Random(8).NextBytes(memory);
        fixed (byte* p = memory)
        {
            ValueRef[] values = [new(p, 1), new(p + 9, 3), new(p, own), new(p, 2)];
            var stream = new BitStream();
            stream.WriteBits(1, 3);
            Assert.Equal(2, stream.WriteValues(values, layouts));
            var expected = new BitStream();
            expected.WriteBits(1, 3);
            WriteOneByOne(expected, p, 1);
            WriteOneByOne(expected, p + 9, 3);
            Assert.Equal(expected.ToArray(), stream.ToArray());
            Assert.Equal(0, stream.WriteValues(values.AsSpan(2), layouts));
            Assert.Equal(1, stream.WriteValues(values.AsSpan(3), layouts));
        }
    }

    [Fact]
    public void Bad_layouts_and_values_are_refused()
    {
        var (layouts, _) = BuildLayouts();
        var memory = new byte[16];
        fixed (byte* p = memory)
        {
            var values = new[] { new ValueRef(p, layouts.Count) };
            Assert.Throws<ArgumentOutOfRangeException>(() => new BitStream().WriteValues(values, layouts));
            var reading = new BitStream(memory);
            Assert.Throws<InvalidOperationException>(() => reading.WriteValues(values.AsSpan(0, 0), layouts));
        }
        Assert.Throws<ArgumentOutOfRangeException>(() => layouts.Add([(0, 1)], [0, 1, 2, 3, 4, 5, 6, 7]));
        Assert.Throws<ArgumentOutOfRangeException>(() => layouts.Add([(0, 0)], []));
        Assert.Throws<ArgumentOutOfRangeException>(() => layouts.Add([(-1, 4)], []));
    }
}
