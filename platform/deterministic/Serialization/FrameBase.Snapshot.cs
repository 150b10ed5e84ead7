using System.Buffers.Binary;

namespace Vallorin.Deterministic;

public abstract partial class FrameBase
{
    private const int SnapshotBlockCount = 6;

    /// <summary>Writes the player-data block of a snapshot; the default holds no players (a 32-bit count of 0).</summary>
    protected virtual void SerializePlayers(BitStream stream) => stream.WriteInt(0);

    /// <summary>Reads the player-data block written by <see cref="SerializePlayers"/>.</summary>
    protected virtual void DeserializePlayers(BitStream stream)
    {
        var count = stream.ReadInt();
        if (count != 0)
        {
            throw new FrameSerializationException($"The snapshot holds {count} player records, but this frame keeps no player data.");
        }
    }

    /// <summary>
    /// The snapshot: six length-prefixed blocks (mode, frame number, checksum, players, frame state, dynamic
    /// asset database), gzip-compressed.
    /// </summary>
    public byte[] Serialize(FrameSerializeMode mode = FrameSerializeMode.Serialize)
    {
        if (mode != FrameSerializeMode.Serialize)
        {
            throw new ArgumentOutOfRangeException(nameof(mode), mode, "Unknown frame serialize mode.");
        }
        ThrowIfFreed();
        var checksum = CalculateChecksum(useSharedSerializer: false);

        var players = new BitStream();
        SerializePlayers(players);

        var state = new FrameSerializer(new BitStream(64 * 1024), writing: true);
        SerializeState(state);

        byte[][] blocks =
        [
            Int32Block((int)mode),
            Int32Block(Number),
            UInt64Block(checksum),
            players.ToArray(),
            state.Stream.ToArray(),
            DynamicAssets?.Serialize() ?? [],
        ];
        long total = 0;
        foreach (var block in blocks)
        {
            total += 4 + block.Length;
        }
        if (total > GzipBlocks.DefaultMaxDecompressedBytes)
        {
            throw new InvalidOperationException(
                $"The snapshot needs {total} bytes, more than the {GzipBlocks.DefaultMaxDecompressedBytes}-byte snapshot buffer.");
        }
        return GzipBlocks.Write(blocks);
    }

    /// <summary>
    /// Rebuilds this frame from a snapshot. Bad data gives a <see cref="FrameSerializationException"/> naming what
    /// failed (the frame is then undefined and must not be used); a restored frame whose checksum differs from the
    /// recorded one is refused.
    /// </summary>
    public void Deserialize(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        ThrowIfFreed();
        IReadOnlyList<ReadOnlyMemory<byte>> blocks;
        try
        {
            blocks = GzipBlocks.Read(data);
        }
        catch (InvalidDataException e)
        {
            throw new FrameSerializationException($"The snapshot cannot be read: {e.Message}", e);
        }
        if (blocks.Count != SnapshotBlockCount)
        {
            throw new FrameSerializationException($"The snapshot holds {blocks.Count} blocks, not {SnapshotBlockCount}.");
        }
        var mode = Block(() => GzipBlocks.ReadInt32(blocks[0], "mode"));
        if (mode != (int)FrameSerializeMode.Serialize)
        {
            throw new FrameSerializationException($"The snapshot was written in unknown mode {mode}.");
        }
        var number = Block(() => GzipBlocks.ReadInt32(blocks[1], "frame number"));
        var expected = Block(() => GzipBlocks.ReadUInt64(blocks[2], "checksum"));

        Block(() => DeserializePlayers(new BitStream(blocks[3].ToArray())), "players");
        if (DynamicAssets is not null)
        {
            Block(() => DynamicAssets.Deserialize(blocks[5].Span), "dynamic asset database");
        }
        else if (blocks[5].Length != 0)
        {
            throw new FrameSerializationException("The snapshot holds a dynamic asset database, but this frame has none.");
        }

        var state = new FrameSerializer(new BitStream(blocks[4].ToArray()), writing: false);
        Block(() => SerializeState(state), "frame state");
        if (state.Stream.BitsLeft >= 8)
        {
            throw new FrameSerializationException($"The snapshot's frame state has {state.Stream.BytesLeft} bytes left over.");
        }
        Number = number;
        if (Context.AssetServices is { } assets)
        {
            assets.RequireResolved(this, state.ReadReferences);
        }
        if (CalculateChecksum(useSharedSerializer: false) != expected)
        {
            throw new FrameSerializationException("Checksum of deserialized frame does not match checksum in the source data");
        }
    }

    private static T Block<T>(Func<T> read)
    {
        try
        {
            return read();
        }
        catch (InvalidDataException e)
        {
            throw new FrameSerializationException($"The snapshot cannot be read: {e.Message}", e);
        }
    }

    private static void Block(Action read, string what)
    {
        try
        {
            read();
        }
        catch (Exception e) when (e is InvalidDataException or ArgumentException or InvalidOperationException or OverflowException)
        {
            throw new FrameSerializationException($"The snapshot's {what} block is invalid: {e.Message}", e);
        }
    }

    private static byte[] Int32Block(int value)
    {
        var block = new byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(block, value);
        return block;
    }

    private static byte[] UInt64Block(ulong value)
    {
        var block = new byte[8];
        BinaryPrimitives.WriteUInt64LittleEndian(block, value);
        return block;
    }
}
