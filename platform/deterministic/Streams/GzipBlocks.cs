using System.Buffers.Binary;
using System.IO.Compression;

namespace Vallorin.Deterministic;

/// <summary>
/// Reads what <see cref="GzipBlockWriter"/> writes. Input from outside is never trusted: data that
/// is not gzip, is truncated or corrupt, decompresses past the cap, or holds a block length larger
/// than what is left gives an <see cref="InvalidDataException"/>, and nothing larger than the cap
/// is ever allocated.
/// </summary>
public static class GzipBlocks
{
    /// <summary>The snapshot work buffer size, 20 MiB.</summary>
    public const int DefaultMaxDecompressedBytes = 0x1400000;

    private const int HeaderBytes = 10;
    private const int TrailerBytes = 8;

    /// <summary>Writes the blocks into one gzip stream.</summary>
    public static byte[] Write(IEnumerable<byte[]> blocks)
    {
        ArgumentNullException.ThrowIfNull(blocks);
        using var writer = new GzipBlockWriter();
        foreach (byte[] block in blocks)
        {
            writer.WriteBlock(block);
        }
        return writer.ToArray();
    }

    /// <summary>Decompresses and splits into blocks (slices of one decompressed buffer).</summary>
    public static IReadOnlyList<ReadOnlyMemory<byte>> Read(ReadOnlySpan<byte> data, int maxDecompressedBytes = DefaultMaxDecompressedBytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxDecompressedBytes);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(maxDecompressedBytes, Array.MaxLength - 1);
        if (data.Length < HeaderBytes + TrailerBytes || data[0] != 0x1F || data[1] != 0x8B || data[2] != 8)
        {
            throw new InvalidDataException($"Data of {data.Length} bytes is not a gzip stream.");
        }

        byte[] content = Inflate(data, maxDecompressedBytes, out int length);
        // The framework's decompressor stops quietly at a cut, so the trailer is checked here.
        uint expectedCrc = BinaryPrimitives.ReadUInt32LittleEndian(data[^TrailerBytes..]);
        uint expectedSize = BinaryPrimitives.ReadUInt32LittleEndian(data[^4..]);
        if (Crc32.Append(0, content.AsSpan(0, length)) != expectedCrc || (uint)length != expectedSize)
        {
            throw new InvalidDataException("Gzip stream is truncated or corrupt: its trailer does not match the decompressed data.");
        }

        var blocks = new List<ReadOnlyMemory<byte>>();
        int position = 0;
        while (position < length)
        {
            int left = length - position;
            if (left < 4)
            {
                throw new InvalidDataException($"Block {blocks.Count} has a truncated length prefix ({left} bytes left).");
            }
            uint declared = BinaryPrimitives.ReadUInt32LittleEndian(content.AsSpan(position));
            position += 4;
            if (declared > (uint)(length - position))
            {
                throw new InvalidDataException(
                    $"Block {blocks.Count} declares {declared} bytes, but only {length - position} are left.");
            }
            blocks.Add(new ReadOnlyMemory<byte>(content, position, (int)declared));
            position += (int)declared;
        }
        return blocks;
    }

    /// <summary>A value block's 32-bit integer; any other length is refused naming <paramref name="what"/>.</summary>
    public static int ReadInt32(ReadOnlyMemory<byte> block, string what) =>
        block.Length == 4
            ? BinaryPrimitives.ReadInt32LittleEndian(block.Span)
            : throw new InvalidDataException($"The {what} block holds {block.Length} bytes, not a 4-byte value.");

    /// <summary>A value block's 64-bit integer; any other length is refused naming <paramref name="what"/>.</summary>
    public static ulong ReadUInt64(ReadOnlyMemory<byte> block, string what) =>
        block.Length == 8
            ? BinaryPrimitives.ReadUInt64LittleEndian(block.Span)
            : throw new InvalidDataException($"The {what} block holds {block.Length} bytes, not an 8-byte value.");

    private static unsafe byte[] Inflate(ReadOnlySpan<byte> data, int maxBytes, out int length)
    {
        // One byte beyond the cap is room to notice that the data goes past it.
        long limit = maxBytes + 1L;
        long initial = data.Length * 4L < 4096 ? 4096 : data.Length * 4L;
        byte[] buffer = new byte[initial < limit ? initial : limit];
        length = 0;
        fixed (byte* pointer = data)
        {
            using var input = new UnmanagedMemoryStream(pointer, data.Length);
            using var gzip = new GZipStream(input, CompressionMode.Decompress);
            while (true)
            {
                if (length == buffer.Length)
                {
                    if (length > maxBytes)
                    {
                        throw new InvalidDataException($"Gzip stream decompresses past the cap of {maxBytes} bytes.");
                    }
                    long doubled = buffer.Length * 2L;
                    Array.Resize(ref buffer, (int)(doubled < limit ? doubled : limit));
                }
                int read = ReadSome(gzip, buffer, length);
                if (read == 0)
                {
                    return buffer;
                }
                length += read;
            }
        }
    }

    private static int ReadSome(GZipStream gzip, byte[] buffer, int offset)
    {
        try
        {
            return gzip.Read(buffer, offset, buffer.Length - offset);
        }
        catch (InvalidDataException e)
        {
            throw new InvalidDataException($"Gzip stream is corrupt: {e.Message}", e);
        }
    }
}
