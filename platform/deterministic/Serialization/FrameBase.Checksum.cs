namespace Vallorin.Deterministic;

public abstract partial class FrameBase
{
    /// <summary>The checksum, with the context's shared serializer when it shares one.</summary>
    public ulong CalculateChecksum() => CalculateChecksum(Context.UseSharedChecksumSerializer);

    public ulong CalculateChecksum(bool useSharedSerializer)
        => CalculateChecksumInternal(useSharedSerializer ? Context.ChecksumSerializer : FrameSerializer.CreateChecksum());

    /// <summary>
    /// CRC-64 over what the serializer writes for the global block, then the framework state, with the CRC
    /// register started at the frame number. The serializer must write into a <see cref="ChecksumBitStream"/>.
    /// </summary>
    public ulong CalculateChecksumInternal(FrameSerializer serializer)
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
}
