namespace Vallorin.Deterministic;

public abstract unsafe partial class FrameBase
{
    /// <summary>The checksum, with the context's shared serializer when it shares one.</summary>
    public ulong CalculateChecksum() => CalculateChecksum(Context.UseSharedChecksumSerializer);

    /// <summary>
    /// The checksum. With the context's serializer, a large frame's entity walk and heap are written in pieces side by
    /// side on a few helper threads (<see cref="ChecksumPieces"/>); the value is the same as one walk gives.
    /// </summary>
    public ulong CalculateChecksum(bool useSharedSerializer)
        => useSharedSerializer ? Context.ChecksumPieces.Calculate(this, Context.ChecksumSerializer)
        : CalculateChecksumInternal(FrameSerializer.CreateChecksum());

    /// <summary>
    /// CRC-64 over what the serializer writes for the global block, then the framework state, with the CRC
    /// register started at the frame number. The serializer must write into a <see cref="ChecksumBitStream"/>.
    /// </summary>
    public ulong CalculateChecksumInternal(FrameSerializer serializer)
    {
        var stream = BeginChecksum(serializer);
        try
        {
            SerializeGlobals(serializer);
            SerializeFrameworkState(serializer);
            return stream.Checksum;
        }
        finally
        {
            serializer.Detach();
        }
    }

    private ChecksumBitStream BeginChecksum(FrameSerializer serializer)
    {
        ArgumentNullException.ThrowIfNull(serializer);
        if (!serializer.Writing)
        {
            throw new ArgumentException("Serializer needs to be in Serialize mode", nameof(serializer));
        }
        if (serializer.Stream is not ChecksumBitStream stream)
        {
            throw new InvalidOperationException(
                $"The serializer's stream must be of type {nameof(ChecksumBitStream)}, but it is {serializer.Stream.GetType().Name}.");
        }
        ThrowIfFreed();
        serializer.Reset();
        stream.ResetChecksum(unchecked((ulong)Number));
        serializer.Attach(this);
        return stream;
    }

    /// <summary>Entity slots in use (slot 0 among them), the walk's range.</summary>
    internal int EntitySlots => _entities.Count;

    internal int LiveEntities => _entities.LiveCount;

    /// <summary>
    /// Checks what the head will be written with and builds the walk's tables on the calling thread, before pieces read
    /// them side by side.
    /// </summary>
    internal void BeginChecksumPieces(FrameSerializer head)
    {
        BeginChecksum(head);
        head.Detach();
        _ = WalkLayouts;
    }

    /// <summary>
    /// The checksum's head, everything before the entity walk, into <paramref name="serializer"/>'s stream: its register
    /// over exactly those bits (from the frame number) and their count.
    /// </summary>
    internal (ulong Crc, int Bits) WriteChecksumHead(FrameSerializer serializer)
    {
        var stream = BeginChecksum(serializer);
        try
        {
            SerializeGlobals(serializer);
            _framework->Serialize(serializer);
            _entities.Serialize(serializer);
            return (stream.BitChecksum, stream.Position);
        }
        finally
        {
            serializer.Detach();
        }
    }

    /// <summary>
    /// One piece of the checksum after its head: the entity slots from <paramref name="first"/> to before
    /// <paramref name="end"/>, or the heap when <paramref name="first"/> is negative, into a stream of its own started
    /// at zero. Answers its register over exactly those bits and their count.
    /// </summary>
    internal (ulong Crc, int Bits) WriteChecksumPiece(FrameSerializer serializer, int first, int end, ValueRef[] batch)
    {
        var stream = (ChecksumBitStream)serializer.Stream;
        serializer.Reset();
        stream.ResetChecksum(0);
        serializer.Attach(this);
        try
        {
            if (first < 0)
            {
                Heap.Serialize(serializer);
            }
            else
            {
                WriteEntities(serializer, first, end, batch);
            }
            return (stream.BitChecksum, stream.Position);
        }
        finally
        {
            serializer.Detach();
        }
    }
}
