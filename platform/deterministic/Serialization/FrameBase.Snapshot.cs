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
        var scratch = SnapshotScratch.ForThisThread;
        var players = scratch.Players;
        players.Writing = true;
        players.Reset();
        SerializePlayers(players);
        var state = scratch.State;
        state.Reset();
        var checksum = SerializeStateAndChecksum(state, scratch.Globals);
        var assetStream = scratch.Assets;
        DynamicAssets?.Serialize(assetStream);
        ReadOnlySpan<byte> assets = DynamicAssets is null ? [] : assetStream.AsSpan();
        var playerBytes = players.AsSpan();
        var stateBytes = state.Stream.AsSpan();
        long total = 4 * SnapshotBlockCount + 4 + 4 + 8 + playerBytes.Length + stateBytes.Length + assets.Length;
        if (total > GzipBlocks.DefaultMaxDecompressedBytes)
        {
            throw new InvalidOperationException(
                $"The snapshot needs {total} bytes, more than the {GzipBlocks.DefaultMaxDecompressedBytes}-byte snapshot buffer.");
        }
        // The blocks go into one buffer, compressed for speed in pieces side by side: a snapshot is taken
        // while the match runs, and frame state compresses well even so.
        var content = scratch.Content(checked((int)total));
        var at = 0;
        at = PutValue(content, at, (int)mode);
        at = PutValue(content, at, Number);
        at = PutValue(content, at, checksum);
        at = PutBlock(content, at, playerBytes);
        at = PutBlock(content, at, stateBytes);
        at = PutBlock(content, at, assets);
        return GzipPieces.Compress(content, at, scratch.Pieces);
    }

    // A block: its length as an unsigned 32-bit little-endian number, then its bytes.
    private static int PutBlock(byte[] content, int at, ReadOnlySpan<byte> block)
    {
        BinaryPrimitives.WriteUInt32LittleEndian(content.AsSpan(at), (uint)block.Length);
        block.CopyTo(content.AsSpan(at + 4));
        return at + 4 + block.Length;
    }

    private static int PutValue(byte[] content, int at, int value)
    {
        BinaryPrimitives.WriteUInt32LittleEndian(content.AsSpan(at), 4);
        BinaryPrimitives.WriteInt32LittleEndian(content.AsSpan(at + 4), value);
        return at + 8;
    }

    private static int PutValue(byte[] content, int at, ulong value)
    {
        BinaryPrimitives.WriteUInt32LittleEndian(content.AsSpan(at), 8);
        BinaryPrimitives.WriteUInt64LittleEndian(content.AsSpan(at + 4), value);
        return at + 12;
    }

    /// <summary>
    /// <see cref="SerializeState"/> into <paramref name="state"/>, answering the checksum with the same walk of the
    /// framework state. The checksum covers the global block, then the framework state: when the global block fills
    /// whole bytes, that is the CRC of its bytes followed by the framework state's bytes as the snapshot writes them.
    /// </summary>
    private ulong SerializeStateAndChecksum(FrameSerializer state, FrameSerializer globals)
    {
        ThrowIfFreed();
        globals.Reset();
        state.Attach(this);
        globals.Attach(this);
        try
        {
            SerializeGlobals(globals);
            SerializeFrameworkState(state);
            if ((globals.Stream.Position & 7) != 0)
            {
                SerializeGlobals(state);
                return CalculateChecksum(useSharedSerializer: false);
            }
            var checksum = Crc64.Compute(state.Stream.AsSpan(), Crc64.Compute(globals.Stream.AsSpan(), unchecked((ulong)Number)));
            SerializeGlobals(state);
            return checksum;
        }
        finally
        {
            globals.Detach();
            state.Detach();
        }
    }

    /// <summary>
    /// What a thread's snapshots write into, kept between snapshots so that one allocates little beyond its output.
    /// Holds nothing from one snapshot to the next.
    /// </summary>
    private sealed class SnapshotScratch
    {
        [ThreadStatic]
        private static SnapshotScratch? _forThisThread;

        public static SnapshotScratch ForThisThread => _forThisThread ??= new SnapshotScratch();

        public BitStream Players { get; } = new();

        public FrameSerializer State { get; } = new(new BitStream(64 * 1024), writing: true);

        public FrameSerializer Globals { get; } = new(new BitStream(), writing: true);

        public BitStream Assets { get; } = new();

        public GzipPieces.Scratch Pieces { get; } = new();

        private byte[] _content = [];

        /// <summary>A buffer of at least <paramref name="length"/> bytes for the uncompressed blocks.</summary>
        public byte[] Content(int length)
        {
            if (_content.Length < length)
            {
                _content = new byte[length > _content.Length * 2 ? length : _content.Length * 2];
            }
            return _content;
        }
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
        CheckRestoredState(state);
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
}
