using System.Buffers.Binary;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Vallorin.Deterministic;

/// <summary>The gzip trailer's CRC-32 (reflected polynomial 0xEDB88320, inverted before and after).</summary>
internal static class Crc32
{
    // Eight tables: table k gives a byte's CRC followed by k zero bytes, so eight bytes are taken in one step.
    private static readonly uint[] Tables = BuildTables();

    // The folding constants: x^(k) mod P for the distances of four blocks and of one block of 16 bytes, of 64 bits to
    // 32, and the polynomial with its Barrett quotient; each pair with its low half first.
    private static readonly Vector128<ulong> FoldFour = Vector128.Create(0x154442BD4UL, 0x1C6E41596UL);
    private static readonly Vector128<ulong> FoldOne = Vector128.Create(0x1751997D0UL, 0x0CCAA009EUL);
    private static readonly Vector128<ulong> FoldToWord = Vector128.Create(0x163CD6124UL, 0UL);
    private static readonly Vector128<ulong> Polynomial = Vector128.Create(0x1DB710641UL, 0x1F7011641UL);
    private static readonly Vector128<ulong> LowWord = Vector128.Create(0xFFFFFFFFUL, 0UL);

    /// <summary>Continues a running CRC; start with 0 and the result is the finished CRC of all pieces so far.</summary>
    public static uint Append(uint crc, ReadOnlySpan<byte> data) => AppendRegister(~crc, data, Pclmulqdq.IsSupported);

    /// <summary>The table's answer alone, for checking the folded one against.</summary>
    internal static uint AppendByTable(uint crc, ReadOnlySpan<byte> data) => AppendRegister(~crc, data, folds: false);

    private static uint AppendRegister(uint register, ReadOnlySpan<byte> data, bool folds)
    {
        var at = 0;
        if (folds && data.Length >= 64)
        {
            // Blocks of 16 bytes are folded by carry-less multiplication; the rest goes through the tables.
            at = data.Length & ~15;
            register = Fold(register, data[..at]);
        }
        var tables = Tables.AsSpan();
        for (; at + 8 <= data.Length; at += 8)
        {
            var low = register ^ BinaryPrimitives.ReadUInt32LittleEndian(data[at..]);
            var high = BinaryPrimitives.ReadUInt32LittleEndian(data[(at + 4)..]);
            register = tables[(7 * 256) + (int)(low & 0xFF)]
                ^ tables[(6 * 256) + (int)((low >> 8) & 0xFF)]
                ^ tables[(5 * 256) + (int)((low >> 16) & 0xFF)]
                ^ tables[(4 * 256) + (int)(low >> 24)]
                ^ tables[(3 * 256) + (int)(high & 0xFF)]
                ^ tables[(2 * 256) + (int)((high >> 8) & 0xFF)]
                ^ tables[256 + (int)((high >> 16) & 0xFF)]
                ^ tables[(int)(high >> 24)];
        }
        for (; at < data.Length; at++)
        {
            register = tables[(int)((register ^ data[at]) & 0xFF)] ^ (register >> 8);
        }
        return ~register;
    }

    /// <summary>The register after <paramref name="data"/>: at least 64 bytes, a whole number of 16-byte blocks.</summary>
    private static unsafe uint Fold(uint register, ReadOnlySpan<byte> data)
    {
        fixed (byte* start = data)
        {
            var at = (ulong*)start;
            var left = data.Length;
            var x1 = Sse2.Xor(Sse2.LoadVector128(at), Vector128.CreateScalar((ulong)register));
            var x2 = Sse2.LoadVector128(at + 2);
            var x3 = Sse2.LoadVector128(at + 4);
            var x4 = Sse2.LoadVector128(at + 6);
            at += 8;
            left -= 64;
            for (; left >= 64; left -= 64, at += 8)
            {
                x1 = FoldInto(x1, FoldFour, Sse2.LoadVector128(at));
                x2 = FoldInto(x2, FoldFour, Sse2.LoadVector128(at + 2));
                x3 = FoldInto(x3, FoldFour, Sse2.LoadVector128(at + 4));
                x4 = FoldInto(x4, FoldFour, Sse2.LoadVector128(at + 6));
            }
            x1 = FoldInto(x1, FoldOne, x2);
            x1 = FoldInto(x1, FoldOne, x3);
            x1 = FoldInto(x1, FoldOne, x4);
            for (; left >= 16; left -= 16, at += 2)
            {
                x1 = FoldInto(x1, FoldOne, Sse2.LoadVector128(at));
            }
            // 128 bits to 64, 64 to 32, then the Barrett reduction to the register.
            x1 = Sse2.Xor(Pclmulqdq.CarrylessMultiply(x1, FoldOne, 0x10), Sse2.ShiftRightLogical128BitLane(x1, 8));
            x1 = Sse2.Xor(Pclmulqdq.CarrylessMultiply(Sse2.And(x1, LowWord), FoldToWord, 0x00), Sse2.ShiftRightLogical128BitLane(x1, 4));
            var quotient = Sse2.And(Pclmulqdq.CarrylessMultiply(Sse2.And(x1, LowWord), Polynomial, 0x10), LowWord);
            x1 = Sse2.Xor(Pclmulqdq.CarrylessMultiply(quotient, Polynomial, 0x00), x1);
            return x1.AsUInt32().GetElement(1);
        }
    }

    private static Vector128<ulong> FoldInto(Vector128<ulong> value, Vector128<ulong> constants, Vector128<ulong> next) =>
        Sse2.Xor(Sse2.Xor(Pclmulqdq.CarrylessMultiply(value, constants, 0x00), Pclmulqdq.CarrylessMultiply(value, constants, 0x11)), next);

    private static uint[] BuildTables()
    {
        var tables = new uint[8 * 256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int bit = 0; bit < 8; bit++)
            {
                c = (c & 1) != 0 ? (c >> 1) ^ 0xEDB88320u : c >> 1;
            }
            tables[n] = c;
        }
        for (var k = 1; k < 8; k++)
        {
            for (var n = 0; n < 256; n++)
            {
                var previous = tables[((k - 1) * 256) + n];
                tables[(k * 256) + n] = tables[(int)(previous & 0xFF)] ^ (previous >> 8);
            }
        }
        return tables;
    }
}
