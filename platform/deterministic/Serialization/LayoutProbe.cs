namespace Vallorin.Deterministic;

/// <summary>
/// Finds the component types whose serializer writes nothing but runs of the value's own bytes (its fields as stored,
/// the padding between them left out): then a writing walk may hand those runs on at once
/// instead of going field by field, with the very same bits. The runs are read off what the serializer writes for
/// a value whose every byte tells its offset, and are then required to give exactly what it writes for several other
/// fillings of the memory. A serializer that packs (a bool as one bit), widens (a small enum as 32 bits), transforms
/// a field or writes anything of its own fails that for one filling or another. The memory probed reaches a little
/// past the value, so that a read beyond it shows as an offset out of range.
/// A serializer may also end with up to seven bools, one bit each (<see cref="TrailingBools"/>): those are found one
/// byte at a time and checked the same way, with each bool's byte holding 0 or 1 as a stored bool does.
/// </summary>
internal static unsafe class LayoutProbe
{
    private const int MaxSize = 1 << 16;

    // Finding trailing bools writes the value once per byte.
    private const int MaxSizeWithBools = 1 << 10;

    private static readonly Func<int, byte>[] Fillings =
    [
        i => (byte)(i * 167 + 13),
        _ => 0xFF,
        _ => 0,
        i => (byte)(i * i * 31 + i * 7 + 200),
        i => (byte)(i % 3 == 0 ? 0x80 : 0x01),
    ];

    /// <summary>The (offset, length) runs of memory the serializer writes, in order; null when it writes anything else.</summary>
    public static (int Offset, int Length)[]? ByteRuns(ComponentSerializer serializer, int size) =>
        Probe(serializer, size) is { Bools.Length: 0 } layout ? layout.Runs : null;

    /// <summary>The bytes a serializer ends with as one bit each, after <see cref="ByteRuns"/> have been written.</summary>
    public static (int Offset, int Length)[]? RunsWithTrailingBools(ComponentSerializer serializer, int size, out int[] bools)
    {
        var layout = Probe(serializer, size);
        bools = layout?.Bools ?? [];
        return layout?.Runs;
    }

    private static Layout? Probe(ComponentSerializer serializer, int size)
    {
        if (size <= 0 || size > MaxSize)
        {
            return null;
        }
        var memory = new byte[size + 16];
        var (low, lowBits) = Write(serializer, memory, i => (byte)i);
        var (high, highBits) = Write(serializer, memory, i => (byte)(i >> 8));
        var boolCount = (int)(lowBits & 7);
        if (low.Length != high.Length || lowBits != highBits || (boolCount > 0 && size > MaxSizeWithBools))
        {
            return null;
        }
        var byteCount = (int)(lowBits >> 3);
        var runs = new List<(int Offset, int Length)>();
        for (var i = 0; i < byteCount; i++)
        {
            var offset = low[i] | (high[i] << 8);
            if (offset >= size)
            {
                return null;
            }
            if (runs.Count > 0 && runs[^1].Offset + runs[^1].Length == offset)
            {
                runs[^1] = (runs[^1].Offset, runs[^1].Length + 1);
            }
            else
            {
                runs.Add((offset, 1));
            }
        }
        var bools = boolCount == 0 ? [] : FindBools(serializer, memory, size, byteCount, boolCount);
        if (bools is null)
        {
            return null;
        }
        foreach (var filling in Fillings)
        {
            // A stored bool is 0 or 1.
            Func<int, byte> fill = bools.Length == 0 ? filling : i => Array.IndexOf(bools, i) >= 0 ? (byte)(filling(i) & 1) : filling(i);
            var (written, bits) = Write(serializer, memory, fill);
            if (bits != lowBits)
            {
                return null;
            }
            var at = 0;
            foreach (var (offset, length) in runs)
            {
                if (!written.AsSpan(at, length).SequenceEqual(memory.AsSpan(offset, length)))
                {
                    return null;
                }
                at += length;
            }
            for (var b = 0; b < bools.Length; b++)
            {
                if (((written[byteCount] >> b) & 1) != (memory[bools[b]] != 0 ? 1 : 0))
                {
                    return null;
                }
            }
        }
        return new Layout([.. runs], bools);
    }

    // Each trailing bit must follow exactly one byte of the value, that byte alone, and no two bits the same byte.
    private static int[]? FindBools(ComponentSerializer serializer, byte[] memory, int size, int byteCount, int boolCount)
    {
        var bools = new int[boolCount];
        Array.Fill(bools, -1);
        for (var offset = 0; offset < size; offset++)
        {
            var (written, _) = Write(serializer, memory, i => i == offset ? (byte)1 : (byte)0);
            var trailing = written[byteCount];
            if (trailing == 0)
            {
                continue;
            }
            if ((trailing & (trailing - 1)) != 0)
            {
                return null;
            }
            var bit = System.Numerics.BitOperations.TrailingZeroCount((uint)trailing);
            if (bools[bit] >= 0)
            {
                return null;
            }
            bools[bit] = offset;
        }
        return Array.IndexOf(bools, -1) >= 0 ? null : bools;
    }

    // What the serializer writes for memory filled so, and its length in bits.
    private static (byte[] Bytes, long Bits) Write(ComponentSerializer serializer, byte[] memory, Func<int, byte> filling)
    {
        for (var i = 0; i < memory.Length; i++)
        {
            memory[i] = filling(i);
        }
        var stream = new BitStream(memory.Length);
        fixed (byte* value = memory)
        {
            serializer(value, new FrameSerializer(stream, writing: true));
        }
        return (stream.ToArray(), stream.Position);
    }

    private sealed record Layout((int Offset, int Length)[] Runs, int[] Bools);
}
