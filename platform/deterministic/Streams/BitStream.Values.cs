using System.Buffers;
using System.Runtime.CompilerServices;
using System.Text;

namespace Vallorin.Deterministic;

/// <summary>Writes or reads one array element for <see cref="BitStream.SerializeArray{T}"/>.</summary>
public delegate void SerializeElement<T>(BitStream stream, ref T element);

/// <summary>Typed values on the bit stream: explicit Write/Read pairs and direction-following Serialize calls.</summary>
public partial class BitStream
{
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void WriteBool(bool value) => WriteBits(value ? 1u : 0u, 1);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool ReadBool() => ReadBits(1, "bool") != 0;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void WriteByte(byte value) => WriteBits(value, 8);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public byte ReadByte() => (byte)ReadBits(8, "byte");

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void WriteShort(short value) => WriteBits((ushort)value, 16);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public short ReadShort() => (short)ReadBits(16, "short");

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void WriteUShort(ushort value) => WriteBits(value, 16);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ushort ReadUShort() => (ushort)ReadBits(16, "ushort");

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void WriteInt(int value) => WriteBits((uint)value, 32);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int ReadInt() => (int)ReadBits(32, "int");

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void WriteUInt(uint value) => WriteBits(value, 32);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public uint ReadUInt() => ReadBits(32, "uint");

    /// <summary>The low 32 bits, then the high 32 bits.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void WriteULong(ulong value)
    {
        WriteBits((uint)value, 32);
        WriteBits((uint)(value >> 32), 32);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ulong ReadULong() => ReadULong("ulong");

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private ulong ReadULong(string what)
    {
        ulong low = ReadBits(32, what);
        return low | ((ulong)ReadBits(32, what) << 32);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void WriteLong(long value) => WriteULong((ulong)value);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public long ReadLong() => (long)ReadULong("long");

    /// <summary>The raw value as 64 bits.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void WriteFixed(Fixed value) => WriteULong((ulong)value.RawValue);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Fixed ReadFixed() => Fixed.FromRaw((long)ReadULong("Fixed"));

    /// <summary>The 32-bit pattern of a float, carried and never computed with.</summary>
    public void WriteFloatBits(float value) => WriteBits(BitConverter.SingleToUInt32Bits(value), 32);

    public float ReadFloatBits() => BitConverter.UInt32BitsToSingle(ReadBits(32, "float"));

    /// <summary>A null bit (1 = null), then the UTF-8 byte length as 16 bits, then the bytes.</summary>
    public void WriteString(string? value)
    {
        WriteBool(value is null);
        if (value is null)
        {
            return;
        }
        int length = Utf8.GetByteCount(value);
        if (length > ushort.MaxValue)
        {
            throw new ArgumentException($"A string of {length} UTF-8 bytes is longer than a bit stream string can be (65535).", nameof(value));
        }
        WriteBits((uint)length, 16);
        if (TryBeginAlignedWrite(length, out Span<byte> target))
        {
            Utf8.GetBytes(value, target);
            return;
        }
        byte[] rented = ArrayPool<byte>.Shared.Rent(length);
        int written = Utf8.GetBytes(value, rented);
        WriteBytes(rented.AsSpan(0, written));
        ArrayPool<byte>.Shared.Return(rented);
    }

    public string? ReadString()
    {
        if (ReadBits(1, "string null flag") != 0)
        {
            return null;
        }
        int length = (int)ReadBits(16, "string length");
        if (length * 8L > BitsLeft)
        {
            throw new InvalidDataException(
                $"Bit stream declares a string of {length} bytes at bit {Position}, but only {BytesLeft} bytes are left.");
        }
        if ((_bitPosition & 7) == 0)
        {
            string text = Utf8.GetString(_buffer, _bitPosition >> 3, length);
            _bitPosition += length * 8;
            return text;
        }
        byte[] rented = ArrayPool<byte>.Shared.Rent(length);
        ReadBytes(rented.AsSpan(0, length), "string");
        string result = Utf8.GetString(rented, 0, length);
        ArrayPool<byte>.Shared.Return(rented);
        return result;
    }

    /// <summary>A 32-bit length (null → 0), then the bytes.</summary>
    public void WriteByteArray(byte[]? value)
    {
        WriteInt(value?.Length ?? 0);
        if (value is not null)
        {
            WriteBytes(value);
        }
    }

    /// <summary>Reads a length-prefixed byte array; an empty or null one comes back empty.</summary>
    public byte[] ReadByteArray()
    {
        int length = ReadCount("byte array", 8);
        if (length == 0)
        {
            return [];
        }
        byte[] result = new byte[length];
        ReadBytes(result, "byte array");
        return result;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Serialize(ref bool value)
    {
        if (_writing) WriteBool(value);
        else value = ReadBool();
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Serialize(ref byte value)
    {
        if (_writing) WriteByte(value);
        else value = ReadByte();
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Serialize(ref short value)
    {
        if (_writing) WriteShort(value);
        else value = ReadShort();
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Serialize(ref ushort value)
    {
        if (_writing) WriteUShort(value);
        else value = ReadUShort();
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Serialize(ref int value)
    {
        if (_writing) WriteInt(value);
        else value = ReadInt();
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Serialize(ref uint value)
    {
        if (_writing) WriteUInt(value);
        else value = ReadUInt();
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Serialize(ref long value)
    {
        if (_writing) WriteLong(value);
        else value = ReadLong();
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Serialize(ref ulong value)
    {
        if (_writing) WriteULong(value);
        else value = ReadULong();
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Serialize(ref Fixed value)
    {
        if (_writing) WriteFixed(value);
        else value = ReadFixed();
    }

    /// <summary>X then Y, each as its raw 64 bits.</summary>
    public void Serialize(ref FixedVector2 value)
    {
        Serialize(ref value.X);
        Serialize(ref value.Y);
    }

    /// <summary>X, Y, then Z, each as its raw 64 bits.</summary>
    public void Serialize(ref FixedVector3 value)
    {
        Serialize(ref value.X);
        Serialize(ref value.Y);
        Serialize(ref value.Z);
    }

    /// <summary>X, Y, Z, then W, each as its raw 64 bits.</summary>
    public void Serialize(ref FixedQuaternion value)
    {
        Serialize(ref value.X);
        Serialize(ref value.Y);
        Serialize(ref value.Z);
        Serialize(ref value.W);
    }

    /// <summary>The state word, then the increment word, each as 64 bits.</summary>
    public void Serialize(ref RngSession value)
    {
        Serialize(ref value.State);
        Serialize(ref value.Inc);
    }

    public void Serialize(ref string? value)
    {
        if (_writing) WriteString(value);
        else value = ReadString();
    }

    /// <summary>A length-prefixed byte array; a null array is written as empty and read back empty.</summary>
    public void Serialize(ref byte[]? value)
    {
        if (_writing) WriteByteArray(value);
        else value = ReadByteArray();
    }

    /// <summary>The 32-bit pattern of a float, carried and never computed with.</summary>
    public void SerializeFloatBits(ref float value)
    {
        if (_writing) WriteFloatBits(value);
        else value = ReadFloatBits();
    }

    /// <summary>
    /// A 32-bit count (a null array writes 0), then each element. Reading always creates an array, so a null array
    /// comes back empty. <paramref name="minBitsEach"/> is the fewest bits one element is written in: a count whose
    /// elements could not fit in the bits left is refused, and the array grows as elements are read rather than
    /// being sized from the count.
    /// </summary>
    public void SerializeArray<T>(ref T[]? array, int minBitsEach, SerializeElement<T> element)
    {
        ArgumentNullException.ThrowIfNull(element);
        ArgumentOutOfRangeException.ThrowIfLessThan(minBitsEach, 1);
        if (_writing)
        {
            WriteInt(array?.Length ?? 0);
            if (array is not null)
            {
                for (int i = 0; i < array.Length; i++)
                {
                    element(this, ref array[i]);
                }
            }
            return;
        }
        int count = ReadCount("array", minBitsEach);
        array = ReadElements(count, element);
    }

    private T[] ReadElements<T>(int count, SerializeElement<T> element)
    {
        const int FirstChunk = 256;
        if (count == 0)
        {
            return [];
        }
        var items = new T[count < FirstChunk ? count : FirstChunk];
        for (int i = 0; i < count; i++)
        {
            if (i == items.Length)
            {
                Array.Resize(ref items, count - items.Length < items.Length ? count : items.Length * 2);
            }
            element(this, ref items[i]);
        }
        return items;
    }
}
