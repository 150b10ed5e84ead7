using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Vallorin.Deterministic;

/// <summary>
/// A bit-packed stream for one direction at a time (<see cref="Writing"/>), so that one serialize
/// routine both writes and reads. Bits are packed least significant first: the first bit written
/// is bit 0 of byte 0, and a multi-bit value puts its lowest bit first. 64-bit values travel as
/// the low 32 bits, then the high 32 bits. The last byte is padded with zero bits.
/// </summary>
public partial class BitStream
{
    private const int DefaultCapacity = 256;
    // A word store writes 8 bytes at the current byte, so the write buffer keeps this much room.
    private const int WordBytes = 8;
    private const int MaxBytes = int.MaxValue / 8;
    // Words written off a byte boundary between two checks for room.
    private const int WordRun = 256;

    private byte[] _buffer;
    private bool _writing;

    // Writing: bits gather in a 64-bit register that is stored whole at _wordStart when it fills,
    // so a write touches memory once per 64 bits. Invariant: _wordStart + 8 <= _buffer.Length.
    private ulong _scratch;
    private int _scratchBits;
    private int _wordStart;
    // Bits already handed on by a consumer of the written bytes (whole bytes, or any bits for a checksum stream).
    private int _drainedBits;

    // Reading.
    private int _bitPosition;
    private int _readLimitBits;

    /// <summary>An empty stream for writing.</summary>
    public BitStream()
        : this(DefaultCapacity)
    {
    }

    /// <summary>An empty stream for writing with room for <paramref name="capacity"/> bytes before it grows.</summary>
    public BitStream(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(capacity);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(capacity, MaxBytes - WordBytes);
        _buffer = new byte[capacity + WordBytes];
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
        ValidateReadBuffer(data, length);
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
                if (_buffer.Length < WordBytes)
                {
                    Array.Resize(ref _buffer, DefaultCapacity);
                }
                _writing = true;
                ResetWriter();
            }
            else
            {
                ThrowIfDrained();
                StoreScratch();
                _readLimitBits = Position;
                _writing = false;
                _bitPosition = 0;
            }
        }
    }

    public bool Reading => !_writing;

    /// <summary>The position in bits from the start of the stream.</summary>
    public int Position => _writing ? _drainedBits + _wordStart * 8 + _scratchBits : _bitPosition;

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
        ResetWriter();
        _bitPosition = 0;
    }

    /// <summary>Switches to reading the first <paramref name="length"/> bytes of <paramref name="data"/> (not copied).</summary>
    public void SetReadBuffer(byte[] data, int length)
    {
        ValidateReadBuffer(data, length);
        _buffer = data;
        _readLimitBits = length * 8;
        _writing = false;
        _bitPosition = 0;
        ResetWriter();
    }

    /// <summary>The content: the bytes written so far, or the whole content being read.</summary>
    public ReadOnlySpan<byte> AsSpan()
    {
        ThrowIfDrained();
        if (!_writing)
        {
            return _buffer.AsSpan(0, (_readLimitBits + 7) >> 3);
        }
        StoreScratch();
        return _buffer.AsSpan(0, BytesUsed);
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
        ulong masked = value & (uint)((1UL << bits) - 1);
        int used = _scratchBits;
        _scratch |= masked << used;
        used += bits;
        if (used >= 64)
        {
            used -= 64;
            CompleteWord(masked >> (bits - used));
        }
        _scratchBits = used;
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
        ulong word = byteIndex + WordBytes <= _buffer.Length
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
        if (bytes.Length >= HandOnBytes && TryHandOn(bytes))
        {
            return;
        }
        if (TryBeginAlignedWrite(bytes.Length, out Span<byte> target))
        {
            bytes.CopyTo(target);
            return;
        }
        WriteOffBoundary(ref MemoryMarshal.GetReference(bytes), bytes.Length);
    }

    // Bytes written at once from which a stream that consumes what is written may take them straight from the caller.
    private protected const int HandOnBytes = 256;

    /// <summary>
    /// Takes <paramref name="bytes"/> straight to the consumer of the written bytes, as if written, where a stream has
    /// one that does not need them in its buffer; false to write them as usual.
    /// </summary>
    private protected virtual bool TryHandOn(ReadOnlySpan<byte> bytes) => false;

    /// <summary>
    /// Writes the runs (offset, length) of the bytes at <paramref name="data"/> one after another, as many
    /// <see cref="WriteBytes"/> calls would: for walks that hand on whole values at once.
    /// </summary>
    internal unsafe void WriteRuns(byte* data, ReadOnlySpan<(int Offset, int Length)> runs)
    {
        if (!_writing)
        {
            ThrowWrongDirection();
        }
        var total = 0;
        foreach (var run in runs)
        {
            total += run.Length;
        }
        if (TryBeginAlignedWrite(total, out Span<byte> target))
        {
            foreach (var (offset, length) in runs)
            {
                new ReadOnlySpan<byte>(data + offset, length).CopyTo(target);
                target = target[length..];
            }
            return;
        }
        if (total > WordRun * WordBytes)
        {
            foreach (var (offset, length) in runs)
            {
                WriteOffBoundary(ref *(data + offset), length);
            }
            return;
        }
        // Room for all the runs at once, and for the register's word behind them, so the words go straight into the buffer.
        EnsureRoom(total + WordBytes);
        ref byte into = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_buffer), _wordStart);
        ulong scratch = _scratch;
        int used = _scratchBits;
        int stored = 0;
        foreach (var (offset, length) in runs)
        {
            var source = data + offset;
            int i = 0;
            for (; length - i >= WordBytes; i += WordBytes)
            {
                ulong value = Load(ref *(source + i));
                Store(ref Unsafe.Add(ref into, stored), scratch | (value << used));
                scratch = value >> (64 - used);
                stored += WordBytes;
            }
            if (i == length)
            {
                continue;
            }
            ulong tail = 0;
            int tailBits = (length - i) * 8;
            for (int b = 0; i < length; i++, b += 8)
            {
                tail |= (ulong)source[i] << b;
            }
            scratch |= tail << used;
            used += tailBits;
            if (used >= 64)
            {
                used -= 64;
                Store(ref Unsafe.Add(ref into, stored), scratch);
                scratch = tail >> (tailBits - used);
                stored += WordBytes;
            }
        }
        _scratch = scratch;
        _scratchBits = used;
        _wordStart += stored;
    }

    // 1 to 7 bytes without reading past them.
    private static unsafe ulong ShortTail(byte* source, int bytes)
    {
        ulong tail = 0;
        int at = 0;
        if ((bytes & 4) != 0)
        {
            tail = Unsafe.ReadUnaligned<uint>(source);
            at = 4;
        }
        if ((bytes & 2) != 0)
        {
            tail |= (ulong)Unsafe.ReadUnaligned<ushort>(source + at) << (at * 8);
            at += 2;
        }
        if ((bytes & 1) != 0)
        {
            tail |= (ulong)source[at] << (at * 8);
        }
        return BitConverter.IsLittleEndian ? tail : throw new PlatformNotSupportedException("Frame state is written little-endian.");
    }

    private unsafe void WriteBools(byte* data, ReadOnlySpan<int> bools)
    {
        uint bits = 0;
        for (int b = 0; b < bools.Length; b++)
        {
            bits |= (data[bools[b]] != 0 ? 1u : 0u) << b;
        }
        WriteBits(bits, bools.Length);
    }

    // Off a byte boundary the bytes go in whole words, each completing the register (never empty here) and leaving
    // its high bits in it: the bits land exactly where byte-by-byte writes would put them.
    private void WriteOffBoundary(ref byte source, int length)
    {
        int i = 0;
        int used = _scratchBits;
        while (length - i >= WordBytes)
        {
            int words = int.Min((length - i) / WordBytes, WordRun);
            EnsureRoom(words * WordBytes);
            ref byte into = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_buffer), _wordStart);
            ulong scratch = _scratch;
            for (int w = 0; w < words; w++, i += WordBytes)
            {
                ulong value = Load(ref Unsafe.Add(ref source, i));
                Store(ref Unsafe.Add(ref into, w * WordBytes), scratch | (value << used));
                scratch = value >> (64 - used);
            }
            _scratch = scratch;
            _wordStart += words * WordBytes;
        }
        if (i == length)
        {
            return;
        }
        // The last 1 to 7 bytes at once.
        ulong tail = 0;
        int tailBits = (length - i) * 8;
        for (int b = 0; i < length; i++, b += 8)
        {
            tail |= (ulong)Unsafe.Add(ref source, i) << b;
        }
        _scratch |= tail << used;
        used += tailBits;
        if (used >= 64)
        {
            used -= 64;
            CompleteWord(tail >> (tailBits - used));
        }
        _scratchBits = used;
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

    /// <summary>
    /// When the written position is on a byte boundary, stores the pending bits and hands out room
    /// for <paramref name="length"/> bytes right behind them, already counted as written.
    /// </summary>
    private bool TryBeginAlignedWrite(int length, out Span<byte> target)
    {
        if ((_scratchBits & 7) != 0)
        {
            target = default;
            return false;
        }
        StoreScratch();
        _wordStart += _scratchBits >> 3;
        _scratch = 0;
        _scratchBits = 0;
        if (length > MaxBytes - WordBytes - _wordStart)
        {
            throw new InvalidOperationException("Bit stream cannot grow past 256 MiB.");
        }
        EnsureRoom(length);
        target = _buffer.AsSpan(_wordStart, length);
        _wordStart += length;
        return true;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void CompleteWord(ulong carry)
    {
        Store(ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_buffer), _wordStart), _scratch);
        _wordStart += WordBytes;
        _scratch = carry;
        EnsureRoom(0);
    }

    /// <summary>Puts the pending bits into the buffer (zero-padded) without moving the position.</summary>
    private void StoreScratch() =>
        Store(ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_buffer), _wordStart), _scratch);

    /// <summary>Keeps room for <paramref name="bytes"/> more bytes plus one word behind them.</summary>
    private void EnsureRoom(int bytes)
    {
        while ((long)_wordStart + bytes + WordBytes > _buffer.Length)
        {
            OnBufferFull();
        }
    }

    /// <summary>Called while writing when the buffer is too small; the default doubles it.</summary>
    private protected virtual void OnBufferFull() => Grow();

    private protected void Grow()
    {
        if (_buffer.Length >= MaxBytes)
        {
            throw new InvalidOperationException("Bit stream cannot grow past 256 MiB.");
        }
        long doubled = (long)int.Max(_buffer.Length, DefaultCapacity) * 2;
        Array.Resize(ref _buffer, (int)long.Min(doubled, MaxBytes));
    }

    /// <summary>The complete words written and not yet discarded (the pending bits are not among them).</summary>
    private protected ReadOnlySpan<byte> CompleteBytes => _buffer.AsSpan(0, _wordStart);

    /// <summary>
    /// Forgets <see cref="CompleteBytes"/>, so a writing stream can feed a consumer without holding
    /// the whole content. <see cref="Position"/> is unchanged.
    /// </summary>
    private protected void DiscardCompleteBytes()
    {
        _drainedBits += _wordStart * 8;
        _wordStart = 0;
    }

    /// <summary>
    /// Forgets every bit written, the pending ones too, after the caller took <see cref="CompleteBytes"/>: answers the
    /// pending bits (the low <paramref name="count"/> of the result). The next write starts at bit 0 of the buffer.
    /// </summary>
    private protected ulong DiscardAllBits(out int count)
    {
        ulong pending = _scratch;
        count = _scratchBits;
        _drainedBits += _wordStart * 8 + count;
        _wordStart = 0;
        _scratch = 0;
        _scratchBits = 0;
        return pending;
    }

    /// <summary>Counts <paramref name="length"/> bytes as written that a consumer took straight from the caller.</summary>
    private protected void CountHandedOn(int length)
    {
        if (length > MaxBytes - WordBytes - (Position >> 3))
        {
            throw new InvalidOperationException("Bit stream cannot grow past 256 MiB.");
        }
        _drainedBits += length * 8;
    }

    /// <summary>The pending bits: the low <paramref name="count"/> of the result, after <see cref="CompleteBytes"/>.</summary>
    private protected ulong PendingBits(out int count)
    {
        count = _scratchBits;
        return _scratch;
    }

    /// <summary>The bytes written and not yet discarded, the partial last byte included.</summary>
    private protected ReadOnlySpan<byte> PendingBytes
    {
        get
        {
            StoreScratch();
            return _buffer.AsSpan(0, _wordStart + ((_scratchBits + 7) >> 3));
        }
    }

    private void ResetWriter()
    {
        _scratch = 0;
        _scratchBits = 0;
        _wordStart = 0;
        _drainedBits = 0;
    }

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
        for (int i = 0; byteIndex + i < _buffer.Length && i < WordBytes; i++)
        {
            word |= (ulong)_buffer[byteIndex + i] << (8 * i);
        }
        return word;
    }

    private static void ValidateReadBuffer(byte[] data, int length)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(length, data.Length);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(length, MaxBytes);
    }

    private void ThrowIfDrained()
    {
        if (_drainedBits != 0)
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
