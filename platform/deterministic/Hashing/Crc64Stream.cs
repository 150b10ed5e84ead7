namespace Vallorin.Deterministic;

/// <summary>An incremental <see cref="Crc64"/>: appending pieces gives the CRC of their concatenation.</summary>
public sealed class Crc64Stream
{
    public Crc64Stream(ulong initial = 0) => Value = initial;

    /// <summary>The CRC register over everything appended since the last reset.</summary>
    public ulong Value { get; private set; }

    /// <summary>Starts over with the register at <paramref name="initial"/> (for a frame checksum, the frame number).</summary>
    public void Reset(ulong initial) => Value = initial;

    public void Append(ReadOnlySpan<byte> data) => Value = Crc64.Compute(data, Value);
}
