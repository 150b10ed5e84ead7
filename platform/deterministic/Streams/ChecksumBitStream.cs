namespace Vallorin.Deterministic;

/// <summary>
/// A writing bit stream that feeds its bytes into a CRC-64 instead of keeping them, so a frame
/// serializer can checksum a whole frame through a small buffer. <see cref="Checksum"/> equals
/// <see cref="Crc64.Compute"/> over the bytes an ordinary <see cref="BitStream"/> would hold after
/// the same writes (the partial last byte padded with zero bits).
/// </summary>
/// <remarks>
/// The register takes bits in stream order whatever their byte alignment, so long byte writes go straight from the
/// caller's memory into it: the bits before them are taken first, to the last one, and the buffer starts over.
/// </remarks>
public sealed class ChecksumBitStream : BitStream
{
    private const int BufferBytes = 4096;

    private ulong _register;

    public ChecksumBitStream()
        : base(BufferBytes)
    {
        // Checksums walk entities, which stage their values; made here, it is never made mid-checksum.
        MakeStaging();
    }

    /// <summary>The CRC over everything written since the last <see cref="ResetChecksum"/>.</summary>
    public ulong Checksum
    {
        get
        {
            var bits = Position;
            return Crc64.ShiftZeroBits(BitChecksum, (8 - (bits & 7)) & 7);
        }
    }

    /// <summary>The register over exactly the bits written (the last byte not padded), for a piece of a longer stream.</summary>
    internal ulong BitChecksum
    {
        get
        {
            var crc = Crc64.Compute(CompleteBytes, _register);
            var pending = PendingBits(out var count);
            return Crc64.AppendBits(crc, pending, count);
        }
    }

    /// <summary>Rewinds the stream and starts the CRC register at <paramref name="initial"/>.</summary>
    public void ResetChecksum(ulong initial)
    {
        Writing = true;
        Reset();
        _register = initial;
    }

    private protected override void OnBufferFull()
    {
        ReadOnlySpan<byte> complete = CompleteBytes;
        if (complete.Length < 8)
        {
            Grow();
            return;
        }
        _register = Crc64.Compute(complete, _register);
        DiscardCompleteBytes();
    }

    private protected override bool TryHandOn(ReadOnlySpan<byte> bytes)
    {
        if (!Writing)
        {
            return false;
        }
        var crc = Crc64.Compute(CompleteBytes, _register);
        var pending = DiscardAllBits(out var count);
        _register = Crc64.Compute(bytes, Crc64.AppendBits(crc, pending, count));
        CountHandedOn(bytes.Length);
        return true;
    }
}
