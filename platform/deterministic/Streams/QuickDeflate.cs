using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Vallorin.Deterministic;

/// <summary>
/// A raw deflate compressor for speed over size: one block of the fixed Huffman codes, greedy matches of at least
/// four bytes found through one hash table of the last position of each four-byte sequence, no chains. Input that
/// would come out larger than it went in is written as stored blocks instead. What it writes depends on the input
/// alone, and it allocates nothing: the caller keeps its hash table and output buffer.
/// </summary>
internal static class QuickDeflate
{
    public const int HashBits = 15;
    public const int HashSize = 1 << HashBits;

    private const int MinMatch = 4;
    private const int MaxMatch = 258;
    private const int WindowBytes = 32 * 1024;
    private const int MaxStoredBlock = 65535;

    // Each code packed as (bit count << 16) | its bits, reversed for a writer that fills bytes from their low bit.
    private static readonly uint[] LiteralCodes = BuildLiteralCodes();
    // Per match length 3 to 258, its length code followed by the extra bits, packed the same way.
    private static readonly uint[] LengthCodes = BuildLengthCodes();
    private static readonly byte[] ReversedFiveBits = BuildReversedFiveBits();

    /// <summary>
    /// The most bytes <see cref="Compress"/> writes for <paramref name="length"/> bytes of input: every byte a
    /// nine-bit literal, with the block's header, end and the flush to a byte boundary.
    /// </summary>
    public static int MaxOutputBytes(int length) => checked((int)((length * 9L + 7) / 8) + 16);

    /// <summary>
    /// Compresses <paramref name="input"/> into <paramref name="output"/> (at least <see cref="MaxOutputBytes"/> long)
    /// from a byte boundary, and answers the bytes written. The last piece of a stream ends its final block; any other
    /// ends on a sync flush (an empty stored block), which leaves the stream open at a byte boundary for the next piece.
    /// </summary>
    public static unsafe int Compress(ReadOnlySpan<byte> input, bool last, Span<byte> output, int[] hashTable)
    {
        ArgumentNullException.ThrowIfNull(hashTable);
        ArgumentOutOfRangeException.ThrowIfNotEqual(hashTable.Length, HashSize);
        ArgumentOutOfRangeException.ThrowIfLessThan(output.Length, MaxOutputBytes(input.Length));
        // Positions are kept one up, so that a cleared table holds no position: equal input finds equal matches.
        Array.Clear(hashTable);
        int written;
        fixed (byte* source = input)
        fixed (byte* target = output)
        fixed (int* head = hashTable)
        {
            written = CompressFixed(source, input.Length, last, target, head);
        }
        var stored = StoredBytes(input.Length, last);
        return written <= stored ? written : WriteStored(input, last, output);
    }

    private static unsafe int CompressFixed(byte* input, int length, bool last, byte* output, int* head)
    {
        var writer = new BitWriter(output);
        // The block's header: final or not, then type 1 (the fixed codes).
        writer.Put(last ? 3u : 2u, 3);
        var literals = LiteralCodes;
        var lengths = LengthCodes;
        var reversed = ReversedFiveBits;
        var at = 0;
        while (at <= length - MinMatch)
        {
            var sequence = Unsafe.ReadUnaligned<uint>(input + at);
            var slot = (sequence * 0x9E3779B1u) >> (32 - HashBits);
            var candidate = head[slot] - 1;
            head[slot] = at + 1;
            if (candidate >= 0 && at - candidate <= WindowBytes && Unsafe.ReadUnaligned<uint>(input + candidate) == sequence)
            {
                var longest = length - at < MaxMatch ? length - at : MaxMatch;
                var matched = MinMatch + Extend(input + candidate + MinMatch, input + at + MinMatch, longest - MinMatch);
                var lengthCode = lengths[matched];
                var distance = at - candidate - 1;
                uint distanceBits;
                int distanceCount;
                if (distance < 4)
                {
                    distanceBits = reversed[distance];
                    distanceCount = 5;
                }
                else
                {
                    // Distances 5 and up come in pairs of codes per power of two, with one bit fewer of extra than the power.
                    var power = BitOperations.Log2((uint)distance);
                    var extra = power - 1;
                    var code = 2 * power + ((distance >> extra) & 1);
                    distanceBits = reversed[code] | ((uint)(distance & ((1 << extra) - 1)) << 5);
                    distanceCount = 5 + extra;
                }
                var lengthCount = (int)(lengthCode >> 16);
                writer.Put((lengthCode & 0xFFFF) | (distanceBits << lengthCount), lengthCount + distanceCount);
                at += matched;
            }
            else
            {
                var code = literals[input[at]];
                writer.Put(code & 0xFFFF, (int)(code >> 16));
                at++;
            }
        }
        for (; at < length; at++)
        {
            var code = literals[input[at]];
            writer.Put(code & 0xFFFF, (int)(code >> 16));
        }
        // The end of the block is code 256: seven zero bits.
        writer.Put(0, 7);
        if (!last)
        {
            // A sync flush: an empty stored block, whose length fields start on the next byte.
            writer.Put(0, 3);
            writer.AlignToByte();
            writer.PutBytes(0x0000, 0xFFFF);
        }
        writer.AlignToByte();
        return writer.Written;
    }

    /// <summary>The bytes equal at <paramref name="a"/> and <paramref name="b"/>, up to <paramref name="most"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static unsafe int Extend(byte* a, byte* b, int most)
    {
        var count = 0;
        while (count + 8 <= most)
        {
            var difference = Unsafe.ReadUnaligned<ulong>(a + count) ^ Unsafe.ReadUnaligned<ulong>(b + count);
            if (difference != 0)
            {
                return count + (BitOperations.TrailingZeroCount(difference) >> 3);
            }
            count += 8;
        }
        while (count < most && a[count] == b[count])
        {
            count++;
        }
        return count;
    }

    /// <summary>The bytes of <paramref name="length"/> bytes written as stored blocks, and a sync flush when not last.</summary>
    private static int StoredBytes(int length, bool last)
    {
        var blocks = length == 0 ? 1 : (length + MaxStoredBlock - 1) / MaxStoredBlock;
        return length + 5 * blocks + (last ? 0 : 5);
    }

    private static int WriteStored(ReadOnlySpan<byte> input, bool last, Span<byte> output)
    {
        var written = 0;
        var at = 0;
        do
        {
            var size = input.Length - at < MaxStoredBlock ? input.Length - at : MaxStoredBlock;
            var final = last && at + size == input.Length;
            // The header's three bits (final, type 0) padded to the byte, then the length and its complement.
            output[written] = (byte)(final ? 1 : 0);
            BinaryPrimitives.WriteUInt16LittleEndian(output[(written + 1)..], (ushort)size);
            BinaryPrimitives.WriteUInt16LittleEndian(output[(written + 3)..], (ushort)~size);
            input.Slice(at, size).CopyTo(output[(written + 5)..]);
            written += 5 + size;
            at += size;
        }
        while (at < input.Length);
        if (!last)
        {
            output[written] = 0;
            BinaryPrimitives.WriteUInt32LittleEndian(output[(written + 1)..], 0xFFFF0000u);
            written += 5;
        }
        return written;
    }

    /// <summary>Bits into bytes, low bit first; whole 32-bit words are written as they fill.</summary>
    private unsafe struct BitWriter(byte* output)
    {
        private readonly byte* _start = output;
        private byte* _at = output;
        private ulong _bits;
        private int _count;

        public readonly int Written => (int)(_at - _start) + (_count >> 3);

        /// <summary>Up to 32 bits.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Put(uint bits, int count)
        {
            _bits |= (ulong)bits << _count;
            _count += count;
            if (_count >= 32)
            {
                Unsafe.WriteUnaligned(_at, (uint)_bits);
                _at += 4;
                _bits >>= 32;
                _count -= 32;
            }
        }

        public void AlignToByte()
        {
            _count = (_count + 7) & ~7;
            while (_count > 0)
            {
                *_at++ = (byte)_bits;
                _bits >>= 8;
                _count -= 8;
            }
        }

        /// <summary>Two 16-bit values, little-endian; only at a byte boundary.</summary>
        public void PutBytes(ushort first, ushort second)
        {
            Unsafe.WriteUnaligned(_at, first);
            Unsafe.WriteUnaligned(_at + 2, second);
            _at += 4;
        }
    }

    private static uint Reverse(uint code, int count)
    {
        var result = 0u;
        for (var i = 0; i < count; i++)
        {
            result = (result << 1) | ((code >> i) & 1);
        }
        return result;
    }

    private static uint[] BuildLiteralCodes()
    {
        var codes = new uint[256];
        for (var i = 0; i < 256; i++)
        {
            codes[i] = i < 144 ? (8u << 16) | Reverse(0x30u + (uint)i, 8) : (9u << 16) | Reverse(0x190u + (uint)(i - 144), 9);
        }
        return codes;
    }

    private static uint[] BuildLengthCodes()
    {
        // The first length of each of the codes 257 to 284 and its extra bits; 258 has code 285 of its own.
        ReadOnlySpan<int> bases = [3, 4, 5, 6, 7, 8, 9, 10, 11, 13, 15, 17, 19, 23, 27, 31, 35, 43, 51, 59, 67, 83, 99, 115, 131, 163, 195, 227];
        ReadOnlySpan<int> extras = [0, 0, 0, 0, 0, 0, 0, 0, 1, 1, 1, 1, 2, 2, 2, 2, 3, 3, 3, 3, 4, 4, 4, 4, 5, 5, 5, 5];
        var codes = new uint[MaxMatch + 1];
        for (var index = 0; index < bases.Length; index++)
        {
            var symbol = 257 + index;
            for (var extra = 0; extra < 1 << extras[index] && bases[index] + extra < MaxMatch; extra++)
            {
                codes[bases[index] + extra] = Code(symbol, (uint)extra, extras[index]);
            }
        }
        codes[MaxMatch] = Code(285, 0, 0);
        return codes;

        static uint Code(int symbol, uint extra, int extraCount)
        {
            // Symbols 256 to 279 have seven-bit codes from 0; 280 to 287 eight-bit ones from 0xC0.
            var (code, count) = symbol < 280 ? ((uint)(symbol - 256), 7) : (0xC0u + (uint)(symbol - 280), 8);
            return ((uint)(count + extraCount) << 16) | Reverse(code, count) | (extra << count);
        }
    }

    private static byte[] BuildReversedFiveBits()
    {
        var reversed = new byte[32];
        for (var i = 0u; i < 32; i++)
        {
            reversed[i] = (byte)Reverse(i, 5);
        }
        return reversed;
    }
}
