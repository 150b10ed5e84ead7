namespace Vallorin.Deterministic;

/// <summary>
/// A writing bit stream that feeds its bytes into a CRC-64 instead of keeping them, so a frame
/// serializer can checksum a whole frame through a small buffer. <see cref="Checksum"/> equals
/// <see cref="Crc64.Compute"/> over the bytes an ordinary <see cref="BitStream"/> would hold after
/// the same writes (the partial last byte padded with zero bits).
/// </summary>
public sealed class ChecksumBitStream : BitStream
{
    private const int BufferBytes = 4096;

    private readonly Crc64Stream _crc = new();

    public ChecksumBitStream()
        : base(BufferBytes)
    {
    }

    /// <summary>The CRC over everything written since the last <see cref="ResetChecksum"/>.</summary>
    public ulong Checksum => Crc64.Compute(PendingBytes, _crc.Value);

    /// <summary>Rewinds the stream and starts the CRC register at <paramref name="initial"/>.</summary>
    public void ResetChecksum(ulong initial)
    {
        Writing = true;
        Reset();
        _crc.Reset(initial);
    }

    private protected override void OnBufferFull()
    {
        ReadOnlySpan<byte> complete = CompleteBytes;
        if (complete.Length < 8)
        {
            Grow();
            return;
        }
        _crc.Append(complete);
        DiscardCompleteBytes();
    }
}
