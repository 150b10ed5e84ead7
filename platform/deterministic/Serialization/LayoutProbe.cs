namespace Vallorin.Deterministic;

/// <summary>
/// Finds the component types whose serializer writes nothing but runs of the value's own bytes (its fields as stored,
/// the padding between them left out): then a writing walk may hand those runs on at once
/// instead of going field by field, with the very same bits. The runs are read off what the serializer writes for
/// a value whose every byte tells its offset, and are then required to give exactly what it writes for several other
/// fillings of the memory. A serializer that packs (a bool as one bit), widens (a small enum as 32 bits), transforms
/// a field or writes anything of its own fails that for one filling or another. The memory probed reaches a little
/// past the value, so that a read beyond it shows as an offset out of range.
/// </summary>
internal static unsafe class LayoutProbe
{
    private const int MaxSize = 1 << 16;

    private static readonly Func<int, byte>[] Fillings =
    [
        i => (byte)(i * 167 + 13),
        _ => 0xFF,
        _ => 0,
        i => (byte)(i * i * 31 + i * 7 + 200),
        i => (byte)(i % 3 == 0 ? 0x80 : 0x01),
    ];

    /// <summary>The (offset, length) runs of memory the serializer writes, in order; null when it writes anything else.</summary>
    public static (int Offset, int Length)[]? ByteRuns(ComponentSerializer serializer, int size)
    {
        if (size <= 0 || size > MaxSize)
        {
            return null;
        }
        var memory = new byte[size + 16];
        var low = Write(serializer, memory, i => (byte)i);
        var high = Write(serializer, memory, i => (byte)(i >> 8));
        if (low is null || high is null || low.Length != high.Length)
        {
            return null;
        }
        var runs = new List<(int Offset, int Length)>();
        for (var i = 0; i < low.Length; i++)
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
        foreach (var filling in Fillings)
        {
            var written = Write(serializer, memory, filling);
            if (written is null || written.Length != low.Length)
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
        }
        return [.. runs];
    }

    // What the serializer writes for memory filled so, when it is whole bytes.
    private static byte[]? Write(ComponentSerializer serializer, byte[] memory, Func<int, byte> filling)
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
        return (stream.Position & 7) == 0 ? stream.ToArray() : null;
    }
}
