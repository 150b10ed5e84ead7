using System.Buffers.Binary;
using System.IO.Compression;

namespace Vallorin.Deterministic;

/// <summary>
/// Writes a sequence of blocks (an unsigned 32-bit little-endian length, then the bytes) into one
/// gzip stream, compressing as it goes. <see cref="GzipBlocks.Read"/> reads them back.
/// </summary>
public sealed class GzipBlockWriter : IDisposable
{
    // The compressor writes nothing at all for empty input; this is the complete gzip stream of no bytes.
    private static readonly byte[] EmptyGzip =
        [0x1F, 0x8B, 0x08, 0x00, 0, 0, 0, 0, 0x00, 0xFF, 0x03, 0x00, 0, 0, 0, 0, 0, 0, 0, 0];

    private readonly MemoryStream _output;
    private readonly bool _ownsOutput;
    private readonly GZipStream _gzip;
    private bool _finished;
    private bool _empty = true;

    public GzipBlockWriter(CompressionLevel level = CompressionLevel.Optimal)
        : this(new MemoryStream(), level) => _ownsOutput = true;

    /// <summary>A writer into <paramref name="output"/> (emptied first), which a caller may keep to write again without growing it anew.</summary>
    internal GzipBlockWriter(MemoryStream output, CompressionLevel level)
    {
        output.SetLength(0);
        _output = output;
        _gzip = new GZipStream(_output, level, leaveOpen: true);
    }

    public void WriteBlock(ReadOnlySpan<byte> block)
    {
        ObjectDisposedException.ThrowIf(_finished, this);
        Span<byte> length = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32LittleEndian(length, (uint)block.Length);
        _gzip.Write(length);
        _gzip.Write(block);
        _empty = false;
    }

    /// <summary>A value block: length 4, then the value little-endian.</summary>
    public void WriteValue(int value)
    {
        Span<byte> bytes = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(bytes, value);
        WriteBlock(bytes);
    }

    /// <summary>A value block: length 8, then the value little-endian.</summary>
    public void WriteValue(ulong value)
    {
        Span<byte> bytes = stackalloc byte[8];
        BinaryPrimitives.WriteUInt64LittleEndian(bytes, value);
        WriteBlock(bytes);
    }

    /// <summary>Finishes the gzip stream and returns it; no block can be added afterwards.</summary>
    public byte[] ToArray()
    {
        if (!_finished)
        {
            _finished = true;
            _gzip.Dispose();
        }
        return _empty ? (byte[])EmptyGzip.Clone() : _output.ToArray();
    }

    public void Dispose()
    {
        _finished = true;
        _gzip.Dispose();
        if (_ownsOutput)
        {
            _output.Dispose();
        }
    }
}
