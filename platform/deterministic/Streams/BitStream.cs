using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Quantum.Core;

/// <summary>
/// A bit-packed stream for one direction at a time (<see cref="Writing"/>), so that one serialize
/// routine both writes and reads. Bits are packed least significant first: the first bit written
/// is bit 0 of byte 0, and a multi-bit value puts its lowest bit first. 64-bit values travel as
/// the low 32 bits, then the high 32 bits. The last byte is padded with zero bits.
/// </summary>
public partial class BitStream
{
    private const int DefaultCapacity = 256;
    // Every word access reads or writes 8 bytes from the current byte, so the write buffer keeps this slack.
    private const int Slack = 8;

    private byte[] _buffer;
    private int _bitPosition;
    private int _readLimitBits;
    private int _drainedBytes;
    private bool _writing;

    /// <summary>An empty stream for writing.</summary>
    public BitStream()
        : this(DefaultCapacity)
    {
    }

    /// <summary>An empty stream for writing with room for <paramref name="capacity"/> bytes before it grows.</summary>
    public BitStream(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(capacity);
        _buffer = new byte[capacity + Slack];
        _writing = true;
    }

    /// <summary>A stream for reading all of <paramref name="data"/> (not copied).</summary>
    public BitStream(byte[] data)
        : this(data, data?.Length ?? 0)
    {
    }

    /// <summary>A stream for reading the first <paramref name="length"/> bytes of <paramref name="data"/> (not copied).</summary>
    public BitStream(byte[] data, int length)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(length, data.Length);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(length, int.MaxValue / 8);
        _buffer = data;
        _readLimitBits = length * 8;
    }

    /// <summary>
    /// The direction. Switching rewinds to the start; switching to reading makes the bytes written
    /// so far the content to read.
    /// </summary>
    public bool Writing
    {
        get => _writing;
        set
        {
            if (value == _writing)
            {
                return;
            }
            if (value)
            {
                _writing = true;
                _bitPosition = 0;
                _drainedBytes = 0;
            }
            else
            {
                ThrowIfDrained();
                _readLimitBits = _bitPosition;
                _writing = false;
                _bitPosition = 0;
            }
        }
    }

    public bool Reading => !_writing;

    /// <summary>The position in bits from the start of the stream.</summary>
    public int Position => _drainedBytes * 8 + _bitPosition;

    /// <summary>Whole bytes covered by <see cref="Position"/> (a partial last byte counts).</summary>
    public int BytesUsed => (Position + 7) >> 3;

    /// <summary>Bits left to read (0 while writing).</summary>
    public int BitsLeft => _writing ? 0 : _readLimitBits - _bitPosition;

    /// <summary>Whole bytes left to read, rounded down.</summary>
    public int BytesLeft => BitsLeft >> 3;

    /// <summary>
    /// Rewinds to the start. A writing stream forgets what it wrote; a reading stream reads its
    /// content again.
    /// </summary>
    public void Reset()
    {
        _bitPosition = 0;
        _drainedBytes = 0;
    }

    /// <summary>Switches to reading the first <paramref name="length"/> bytes of <paramref name="data"/> (not copied).</summary>
    public void SetReadBuffer(byte[] data, int length)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(length, data.Length);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(length, int.MaxValue / 8);
        _buffer = data;
        _readLimitBits = length * 8;
        _writing = false;
        _bitPosition = 0;
        _drainedBytes = 0;
    }

    /// <summary>The content: the bytes written so far, or the whole content being read.</summary>
    public ReadOnlySpan<byte> AsSpan()
    {
        ThrowIfDrained();
        return _buffer.AsSpan(0, _writing ? (_bitPosition + 7) >> 3 : _readLimitBits >> 3);
    }

    /// <summary>A copy of <see cref="AsSpan"/>.</summary>
    public byte[] ToArray() => AsSpan().ToArray();

    /// <summary>Writes the low <paramref name="bits"/> bits (0 to 32) of <paramref name="value"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void WriteBits(uint value, int bits)
    {
        if ((uint)bits > 32)
        {
            ThrowBitCount(bits);
        }
        if (!_writing)
        {
            ThrowWrongDirection();
        }
        if (_bitPosition + 64 > _buffer.Length * 8)
        {
            EnsureRoom(bits);
        }
        int offset = _bitPosition & 7;
        ref byte at = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_buffer), _bitPosition >> 3);
        ulong word = Load(ref at);
        ulong masked = value & (uint)((1UL << bits) - 1);
        // Keeps the bits already written below the position and clears the rest of the word.
        Store(ref at, (word & ((1UL << offset) - 1)) | (masked << offset));
        _bitPosition += bits;
    }

    /// <summary>Reads <paramref name="bits"/> bits (0 to 32) as an unsigned value.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public uint ReadBits(int bits) => ReadBits(bits, "bits");

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private uint ReadBits(int bits, string what)
    {
        if ((uint)bits > 32)
        {
            ThrowBitCount(bits);
        }
        if (_writing)
        {
            ThrowWrongDirection();
        }
        if (_readLimitBits - _bitPosition < bits)
        {
            ThrowEndOfStream(what, bits);
        }
        int byteIndex = _bitPosition >> 3;
        ulong word = byteIndex + 8 <= _buffer.Length
            ? Load(ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_buffer), byteIndex))
            : LoadTail(byteIndex);
        uint result = (uint)((word >> (_bitPosition & 7)) & ((1UL << bits) - 1));
        _bitPosition += bits;
        return result;
    }

    /// <summary>Writes bytes in stream order (8 bits each, aligned or not).</summary>
    public void WriteBytes(ReadOnlySpan<byte> bytes)
    {
        if (!_writing)
        {
            ThrowWrongDirection();
        }
        if ((_bitPosition & 7) != 0)
        {
            foreach (byte b in bytes)
            {
                WriteBits(b, 8);
            }
            return;
        }
        EnsureRoomFor(bytes.Length);
        bytes.CopyTo(_buffer.AsSpan(_bitPosition >> 3));
        _bitPosition += bytes.Length * 8;
    }

    /// <summary>Reads exactly <paramref name="destination"/>.Length bytes.</summary>
    public void ReadBytes(Span<byte> destination) => ReadBytes(destination, "bytes");

    private void ReadBytes(Span<byte> destination, string what)
    {
        if (_writing)
        {
            ThrowWrongDirection();
        }
        if ((long)destination.Length * 8 > _readLimitBits - _bitPosition)
        {
            ThrowEndOfStream(what, destination.Length * 8L);
        }
        if ((_bitPosition & 7) != 0)
        {
            for (int i = 0; i < destination.Length; i++)
            {
                destination[i] = (byte)ReadBits(8, what);
            }
            return;
        }
        _buffer.AsSpan(_bitPosition >> 3, destination.Length).CopyTo(destination);
        _bitPosition += destination.Length * 8;
    }

    /// <summary>Reads a count for something that takes at least <paramref name="minBitsEach"/> bits per
    /// unit, refusing a count that cannot fit in what is left.</summary>
    private int ReadCount(string what, int minBitsEach)
    {
        int count = (int)ReadBits(32, what);
        if (count < 0 || (long)count * minBitsEach > _readLimitBits - _bitPosition)
        {
            throw new InvalidDataException(
                $"Bit stream declares {count} entries for {what} at bit {Position}, but only {BitsLeft} bits are left.");
        }
        return count;
    }

    /// <summary>Makes room for at least <paramref name="bits"/> more bits plus the word slack.</summary>
    private void EnsureRoom(int bits)
    {
        while ((long)_bitPosition + bits + 64 > (long)_buffer.Length * 8)
        {
            OnBufferFull();
        }
    }

    private void EnsureRoomFor(int byteCount)
    {
        if (byteCount > (int.MaxValue - 64) / 8 - (_bitPosition >> 3))
        {
            throw new InvalidOperationException("Bit stream cannot grow past 256 MiB.");
        }
        EnsureRoom(byteCount * 8);
    }

    /// <summary>Called while writing when the buffer is too small; the default doubles it.</summary>
    private protected virtual void OnBufferFull() => Grow();

    private protected void Grow()
    {
        int size = _buffer.Length < DefaultCapacity ? DefaultCapacity : _buffer.Length;
        long doubled = (long)size * 2;
        if (doubled > int.MaxValue / 8)
        {
            if (size >= int.MaxValue / 8)
            {
                throw new InvalidOperationException("Bit stream cannot grow past 256 MiB.");
            }
            doubled = int.MaxValue / 8;
        }
        Array.Resize(ref _buffer, (int)doubled);
    }

    /// <summary>The complete bytes written and not yet discarded.</summary>
    private protected ReadOnlySpan<byte> CompleteBytes => _buffer.AsSpan(0, _bitPosition >> 3);

    /// <summary>
    /// Forgets the complete bytes and keeps only the partial last byte, so a writing stream can
    /// feed a consumer without holding the whole content. <see cref="Position"/> is unchanged.
    /// </summary>
    private protected void DiscardCompleteBytes()
    {
        int complete = _bitPosition >> 3;
        _buffer[0] = _buffer[complete];
        _bitPosition &= 7;
        _drainedBytes += complete;
    }

    /// <summary>The bytes written and not yet drained, the partial last byte included.</summary>
    private protected ReadOnlySpan<byte> PendingBytes => _buffer.AsSpan(0, (_bitPosition + 7) >> 3);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ulong Load(ref byte at)
    {
        ulong word = Unsafe.ReadUnaligned<ulong>(ref at);
        return BitConverter.IsLittleEndian ? word : BinaryPrimitives.ReverseEndianness(word);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Store(ref byte at, ulong word) =>
        Unsafe.WriteUnaligned(ref at, BitConverter.IsLittleEndian ? word : BinaryPrimitives.ReverseEndianness(word));

    private ulong LoadTail(int byteIndex)
    {
        ulong word = 0;
        for (int i = 0; byteIndex + i < _buffer.Length && i < 8; i++)
        {
            word |= (ulong)_buffer[byteIndex + i] << (8 * i);
        }
        return word;
    }

    private void ThrowIfDrained()
    {
        if (_drainedBytes != 0)
        {
            throw new InvalidOperationException("The written bytes were already handed on and are no longer held.");
        }
    }

    private static void ThrowBitCount(int bits) =>
        throw new ArgumentOutOfRangeException(nameof(bits), bits, "A bit field is 0 to 32 bits wide.");

    private void ThrowWrongDirection() =>
        throw new InvalidOperationException(_writing ? "The bit stream is writing, not reading." : "The bit stream is reading, not writing.");

    private void ThrowEndOfStream(string what, long bits) =>
        throw new InvalidDataException(
            $"Unexpected end of bit stream reading {what}: {bits} bits needed at bit {Position}, {BitsLeft} left.");
}
