using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Vallorin.Deterministic;

/// <summary>
/// CRC-64 with the ECMA-182 polynomial in its reflected (least significant bit first) form,
/// 0xC96C5795D7870F42. The register starts at the caller's value and is returned as is: no
/// inversion before or after. (With a start of all ones and a final inversion this is the common
/// CRC-64/XZ.) Table-driven, eight bytes at a time (slicing by 8); on processors with carry-less
/// multiplication, runs of 64 bytes and more are first folded 64 bytes at a time (128 where it
/// multiplies 256-bit registers), because table lookups alone reach only a few times the speed of a byte loop.
/// </summary>
public static class Crc64
{
    public const ulong ReflectedPolynomial = 0xC96C5795D7870F42UL;
    private const ulong NormalPolynomial = 0x42F0E1EBA9EA3693UL;
    private const int FoldBlock = 64;
    private const int WideFoldBlock = 128;

    // Eight tables of 256 entries, back to back: table k advances a byte through k further zero bytes.
    private static readonly ulong[] Tables = BuildTables();

    // Folding constants for 512 and 128 bits ahead: the low half multiplies by x^(d+63) mod P, the
    // high half by x^(d-1) mod P, bit-reflected (the −1 makes up for the reflected product's shift).
    private static readonly Vector128<ulong> Fold512 = Vector128.Create(ReflectedPower(575), ReflectedPower(511));
    private static readonly Vector128<ulong> Fold128 = Vector128.Create(ReflectedPower(191), ReflectedPower(127));

    // For the wide fold, 1024 bits ahead in each 128-bit half of a 256-bit register.
    private static readonly Vector256<ulong> Fold1024 = Vector256.Create(
        ReflectedPower(1087), ReflectedPower(1023), ReflectedPower(1087), ReflectedPower(1023));

    // For k from 7 on, x^(2^k - 65) mod P, bit-reflected: a register multiplied by one and reduced as a CRC of the
    // 16-byte product (which adds x^65) has gone 2^k zero bits further.
    private const int FirstPowerBit = 7;
    private static readonly ulong[] ZeroBitPowers = BuildZeroBitPowers();

    /// <summary>
    /// The register after <paramref name="bits"/> more zero bits, in a few multiplications instead of a step a bit:
    /// <c>Combine</c> below puts CRCs of pieces computed apart together.
    /// </summary>
    public static ulong ShiftZeroBits(ulong crc, long bits)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(bits);
        int low = (int)(bits & ((1 << FirstPowerBit) - 1));
        crc = AppendBits(AppendBits(crc, 0, low >> 1), 0, low - (low >> 1));
        ref ulong powers = ref MemoryMarshal.GetArrayDataReference(ZeroBitPowers);
        for (ulong high = (ulong)bits >> FirstPowerBit, k = 0; high != 0; high >>= 1, k++)
        {
            if ((high & 1) != 0)
            {
                crc = MultiplyReduced(crc, Unsafe.Add(ref powers, (nint)k));
            }
        }
        return crc;
    }

    /// <summary>
    /// The CRC over a piece of bits then a second of <paramref name="secondBits"/> bits, from the first's CRC (with the
    /// whole's start value) and the second's (started at zero): the register is linear in its start and in the data.
    /// The bit counts need not be whole bytes; bits go least significant first, as a <see cref="BitStream"/> packs them.
    /// </summary>
    public static ulong Combine(ulong first, ulong second, long secondBits) => ShiftZeroBits(first, secondBits) ^ second;

    /// <summary>The register after the low <paramref name="count"/> bits (0 to 64) of <paramref name="bits"/>, lowest first.</summary>
    public static ulong AppendBits(ulong crc, ulong bits, int count)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan((uint)count, 64u, nameof(count));
        ref ulong table = ref MemoryMarshal.GetArrayDataReference(Tables);
        for (; count >= 8; count -= 8, bits >>= 8)
        {
            crc = Unsafe.Add(ref table, (int)((crc ^ bits) & 0xFF)) ^ (crc >> 8);
        }
        for (; count > 0; count--, bits >>= 1)
        {
            crc ^= bits & 1;
            crc = (crc >> 1) ^ (ReflectedPolynomial & (0 - (crc & 1)));
        }
        return crc;
    }

    /// <summary>The CRC from zero of the 16-byte carry-less product a·b, which is a·b·x^65 mod P.</summary>
    private static ulong MultiplyReduced(ulong a, ulong b)
    {
        var (low, high) = CarrylessMultiply(a, b, Pclmulqdq.IsSupported);
        return Slice8(Slice8(low) ^ high);
    }

    /// <summary>The 128-bit carry-less product, by the processor's instruction or shift by shift.</summary>
    internal static (ulong Low, ulong High) CarrylessMultiply(ulong a, ulong b, bool useInstruction)
    {
        if (useInstruction)
        {
            var product = Pclmulqdq.CarrylessMultiply(Vector128.CreateScalar(a), Vector128.CreateScalar(b), 0x00);
            return (product.GetElement(0), product.GetElement(1));
        }
        ulong low = 0;
        ulong high = 0;
        for (int i = 0; i < 64; i++)
        {
            if (((b >> i) & 1) != 0)
            {
                low ^= a << i;
                high ^= i == 0 ? 0 : a >> (64 - i);
            }
        }
        return (low, high);
    }

    /// <summary>The register from <paramref name="crc"/> after eight zero bytes (the word already XORed in).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ulong Slice8(ulong crc)
    {
        ref ulong tables = ref MemoryMarshal.GetArrayDataReference(Tables);
        return Unsafe.Add(ref tables, 7 * 256 + (int)(crc & 0xFF))
            ^ Unsafe.Add(ref tables, 6 * 256 + (int)((crc >> 8) & 0xFF))
            ^ Unsafe.Add(ref tables, 5 * 256 + (int)((crc >> 16) & 0xFF))
            ^ Unsafe.Add(ref tables, 4 * 256 + (int)((crc >> 24) & 0xFF))
            ^ Unsafe.Add(ref tables, 3 * 256 + (int)((crc >> 32) & 0xFF))
            ^ Unsafe.Add(ref tables, 2 * 256 + (int)((crc >> 40) & 0xFF))
            ^ Unsafe.Add(ref tables, 256 + (int)((crc >> 48) & 0xFF))
            ^ Unsafe.Add(ref tables, (int)(crc >> 56));
    }

    private static ulong[] BuildZeroBitPowers()
    {
        // x^(2^(k+1) - 65) = x^(2^k - 65) · x^(2^k - 65) · x^65.
        var powers = new ulong[64 - FirstPowerBit];
        powers[0] = ReflectedPower((1 << FirstPowerBit) - 65);
        for (int k = 1; k < powers.Length; k++)
        {
            powers[k] = MultiplyReduced(powers[k - 1], powers[k - 1]);
        }
        return powers;
    }

    public static ulong Compute(ReadOnlySpan<byte> data, ulong initial = 0) =>
        Pclmulqdq.V256.IsSupported && data.Length >= 2 * WideFoldBlock ? ComputeWideFolded(data, initial)
        : Pclmulqdq.IsSupported && data.Length >= FoldBlock ? ComputeFolded(data, initial)
        : ComputeSliced(data, initial);

    /// <summary>
    /// As <see cref="ComputeFolded"/>, 128 bytes at a time in four 256-bit registers, where the processor multiplies
    /// both halves of one at once: the eight 16-byte blocks they end with are folded into one in order.
    /// </summary>
    private static ulong ComputeWideFolded(ReadOnlySpan<byte> data, ulong initial)
    {
        ref byte bytes = ref MemoryMarshal.GetReference(data);
        int length = data.Length;
        Vector256<ulong> y0 = LoadWide(ref bytes, 0) ^ Vector256.CreateScalar(initial);
        Vector256<ulong> y1 = LoadWide(ref bytes, 32);
        Vector256<ulong> y2 = LoadWide(ref bytes, 64);
        Vector256<ulong> y3 = LoadWide(ref bytes, 96);
        int i = WideFoldBlock;
        for (; i + WideFoldBlock <= length; i += WideFoldBlock)
        {
            y0 = FoldWide(y0) ^ LoadWide(ref bytes, i);
            y1 = FoldWide(y1) ^ LoadWide(ref bytes, i + 32);
            y2 = FoldWide(y2) ^ LoadWide(ref bytes, i + 64);
            y3 = FoldWide(y3) ^ LoadWide(ref bytes, i + 96);
        }
        Vector128<ulong> x = y0.GetLower();
        x = Fold(x, Fold128) ^ y0.GetUpper();
        x = Fold(x, Fold128) ^ y1.GetLower();
        x = Fold(x, Fold128) ^ y1.GetUpper();
        x = Fold(x, Fold128) ^ y2.GetLower();
        x = Fold(x, Fold128) ^ y2.GetUpper();
        x = Fold(x, Fold128) ^ y3.GetLower();
        x = Fold(x, Fold128) ^ y3.GetUpper();
        return FinishFolded(x, data, i);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<ulong> LoadWide(ref byte bytes, int offset) =>
        Vector256.LoadUnsafe(ref bytes, (nuint)offset).AsUInt64();

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<ulong> FoldWide(Vector256<ulong> y) =>
        Pclmulqdq.V256.CarrylessMultiply(y, Fold1024, 0x00) ^ Pclmulqdq.V256.CarrylessMultiply(y, Fold1024, 0x11);

    /// <summary>Folds 16-byte blocks with carry-less multiplication down to one block, then finishes with the tables.</summary>
    private static ulong ComputeFolded(ReadOnlySpan<byte> data, ulong initial)
    {
        ref byte bytes = ref MemoryMarshal.GetReference(data);
        int length = data.Length;
        // The start value enters as if XORed into the first eight bytes, as the byte-wise register does.
        Vector128<ulong> x0 = Load(ref bytes, 0) ^ Vector128.CreateScalar(initial);
        Vector128<ulong> x1 = Load(ref bytes, 16);
        Vector128<ulong> x2 = Load(ref bytes, 32);
        Vector128<ulong> x3 = Load(ref bytes, 48);
        int i = FoldBlock;
        for (; i + FoldBlock <= length; i += FoldBlock)
        {
            x0 = Fold(x0, Fold512) ^ Load(ref bytes, i);
            x1 = Fold(x1, Fold512) ^ Load(ref bytes, i + 16);
            x2 = Fold(x2, Fold512) ^ Load(ref bytes, i + 32);
            x3 = Fold(x3, Fold512) ^ Load(ref bytes, i + 48);
        }
        Vector128<ulong> x = Fold(Fold(Fold(x0, Fold128) ^ x1, Fold128) ^ x2, Fold128) ^ x3;
        return FinishFolded(x, data, i);
    }

    /// <summary>Folds the remaining whole 16-byte blocks into the one left, then finishes it and the tail with the tables.</summary>
    private static ulong FinishFolded(Vector128<ulong> x, ReadOnlySpan<byte> data, int i)
    {
        ref byte bytes = ref MemoryMarshal.GetReference(data);
        for (; i + 16 <= data.Length; i += 16)
        {
            x = Fold(x, Fold128) ^ Load(ref bytes, i);
        }
        Span<byte> last = stackalloc byte[16];
        x.AsByte().CopyTo(last);
        return ComputeSliced(data[i..], ComputeSliced(last, 0));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector128<ulong> Load(ref byte bytes, int offset) =>
        Vector128.LoadUnsafe(ref bytes, (nuint)offset).AsUInt64();

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector128<ulong> Fold(Vector128<ulong> x, Vector128<ulong> constants) =>
        Pclmulqdq.CarrylessMultiply(x, constants, 0x00) ^ Pclmulqdq.CarrylessMultiply(x, constants, 0x11);

    /// <summary>x^n mod P in the normal form, bit-reflected.</summary>
    private static ulong ReflectedPower(int n)
    {
        ulong remainder = 1;
        for (int i = 0; i < n; i++)
        {
            bool carry = (remainder >> 63) != 0;
            remainder <<= 1;
            if (carry)
            {
                remainder ^= NormalPolynomial;
            }
        }
        ulong reflected = 0;
        for (int bit = 0; bit < 64; bit++)
        {
            reflected |= ((remainder >> bit) & 1) << (63 - bit);
        }
        return reflected;
    }

    /// <summary>The table-driven form alone (slicing by 8), for any length.</summary>
    internal static ulong ComputeSliced(ReadOnlySpan<byte> data, ulong initial)
    {
        ulong crc = initial;
        ref ulong tables = ref MemoryMarshal.GetArrayDataReference(Tables);
        ref byte bytes = ref MemoryMarshal.GetReference(data);
        int length = data.Length;
        int i = 0;
        for (; i + 8 <= length; i += 8)
        {
            crc = Slice8(crc ^ BinaryPrimitives.ReadUInt64LittleEndian(MemoryMarshal.CreateReadOnlySpan(ref Unsafe.Add(ref bytes, i), 8)));
        }
        for (; i < length; i++)
        {
            crc = Unsafe.Add(ref tables, (int)((crc ^ Unsafe.Add(ref bytes, i)) & 0xFF)) ^ (crc >> 8);
        }
        return crc;
    }

    private static ulong[] BuildTables()
    {
        var tables = new ulong[8 * 256];
        for (int n = 0; n < 256; n++)
        {
            ulong crc = (ulong)n;
            for (int bit = 0; bit < 8; bit++)
            {
                crc = (crc & 1) != 0 ? (crc >> 1) ^ ReflectedPolynomial : crc >> 1;
            }
            tables[n] = crc;
        }
        for (int k = 1; k < 8; k++)
        {
            for (int n = 0; n < 256; n++)
            {
                ulong previous = tables[(k - 1) * 256 + n];
                tables[k * 256 + n] = (previous >> 8) ^ tables[(int)(previous & 0xFF)];
            }
        }
        return tables;
    }
}
