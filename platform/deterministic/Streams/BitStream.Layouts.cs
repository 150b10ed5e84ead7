using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Vallorin.Deterministic;

public partial class BitStream
{
    // Staged bytes between two bit shifts; a value with more run bytes than this is written on its own.
    private const int StagingBytes = WordRun * WordBytes;

    // Room before the staged bytes for the register's word, and behind them for whole vectors read past their end.
    private const int StagingFront = WordBytes;
    private const int StagingBack = 64;

    private const int VectorBytes = 32;

    private byte[]? _staging;

    /// <summary>Makes the staging buffer now, for a stream whose first walk may come on any thread.</summary>
    private protected void MakeStaging() => _staging ??= new byte[StagingFront + StagingBytes + StagingBack];

    /// <summary>
    /// Writes the values one after another, each by its layout as <see cref="WriteRuns"/> and then one
    /// <see cref="WriteBool"/> for each of its bools would. Stops before a value whose layout is its own serializer's
    /// and answers how many it wrote.
    /// </summary>
    /// <remarks>
    /// The runs of consecutive values are first copied whole, byte-aligned, one after another into a staging buffer,
    /// which then goes into the stream in one bit-shifting pass, vectors at a time: before each value's bools, when
    /// the staging fills, and at the end. So the cost of a run is that of a copy, whatever the stream's bit position.
    /// </remarks>
    internal unsafe int WriteValues(ReadOnlySpan<ValueRef> values, ValueLayouts layouts)
    {
        if (!_writing)
        {
            ThrowWrongDirection();
        }
        ref ValueLayouts.Layout layout0 = ref MemoryMarshal.GetArrayDataReference(layouts.Layouts);
        ref (int Offset, int Length) run0 = ref MemoryMarshal.GetArrayDataReference(layouts.Runs);
        ref int bool0 = ref MemoryMarshal.GetArrayDataReference(layouts.Bools);
        var layoutCount = layouts.Layouts.Length;
        var stagingArray = _staging ??= new byte[StagingFront + StagingBytes + StagingBack];
        int i = 0;
        fixed (byte* stagingStart = stagingArray)
        {
            byte* staging = stagingStart + StagingFront;
            int staged = 0;
            for (; i < values.Length; i++)
            {
                var value = values[i];
                if ((uint)value.Layout >= (uint)layoutCount)
                {
                    ThrowLayout(value.Layout);
                }
                ref ValueLayouts.Layout layout = ref Unsafe.Add(ref layout0, value.Layout);
                if (layout.IsOwnSerializer)
                {
                    break;
                }
                var data = value.Data;
                if (staged + layout.RunBytes > StagingBytes)
                {
                    WriteStaged(staging, staged);
                    staged = 0;
                    if (layout.RunBytes > StagingBytes)
                    {
                        WriteRuns(data, MemoryMarshal.CreateReadOnlySpan(ref Unsafe.Add(ref run0, layout.FirstRun), layout.RunCount));
                        WriteBools(data, MemoryMarshal.CreateReadOnlySpan(ref Unsafe.Add(ref bool0, layout.FirstBool), layout.BoolCount));
                        continue;
                    }
                }
                ref (int Offset, int Length) run = ref Unsafe.Add(ref run0, layout.FirstRun);
                for (int r = 0; r < layout.RunCount; r++, run = ref Unsafe.Add(ref run, 1))
                {
                    CopyRun(data + run.Offset, staging + staged, run.Length);
                    staged += run.Length;
                }
                if (layout.BoolCount > 0)
                {
                    WriteStaged(staging, staged);
                    staged = 0;
                    ref int at = ref Unsafe.Add(ref bool0, layout.FirstBool);
                    uint bits = 0;
                    for (int b = 0; b < layout.BoolCount; b++)
                    {
                        bits |= (data[Unsafe.Add(ref at, b)] != 0 ? 1u : 0u) << b;
                    }
                    WriteBits(bits, layout.BoolCount);
                }
            }
            WriteStaged(staging, staged);
        }
        return i;
    }

    /// <summary>Copies <paramref name="length"/> bytes in a few loads and stores that may overlap, and touches no byte outside either range.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static unsafe void CopyRun(byte* source, byte* target, int length)
    {
        if (length >= 16)
        {
            if (length >= VectorBytes)
            {
                int at = 0;
                for (; length - at > VectorBytes; at += VectorBytes)
                {
                    Vector256.Store(Vector256.Load(source + at), target + at);
                }
                Vector256.Store(Vector256.Load(source + length - VectorBytes), target + length - VectorBytes);
                return;
            }
            var head = Vector128.Load(source);
            Vector128.Store(Vector128.Load(source + length - 16), target + length - 16);
            Vector128.Store(head, target);
        }
        else if (length >= 8)
        {
            var head = Unsafe.ReadUnaligned<ulong>(source);
            Unsafe.WriteUnaligned(target + length - 8, Unsafe.ReadUnaligned<ulong>(source + length - 8));
            Unsafe.WriteUnaligned(target, head);
        }
        else if (length >= 4)
        {
            var head = Unsafe.ReadUnaligned<uint>(source);
            Unsafe.WriteUnaligned(target + length - 4, Unsafe.ReadUnaligned<uint>(source + length - 4));
            Unsafe.WriteUnaligned(target, head);
        }
        else if (length > 0)
        {
            // 1 to 3 bytes: the first, the middle one and the last, some of them the same.
            var first = source[0];
            var middle = source[length >> 1];
            target[length - 1] = source[length - 1];
            target[length >> 1] = middle;
            target[0] = first;
        }
    }

    /// <summary>
    /// The first <paramref name="length"/> bytes at <paramref name="staging"/> into the stream at its bit position,
    /// as <see cref="WriteBytes"/> would put them: each word takes the high bits of the one before it, the register's
    /// bits standing before the first (in the word in front of the staged bytes).
    /// </summary>
    private unsafe void WriteStaged(byte* staging, int length)
    {
        if (length == 0)
        {
            return;
        }
        // Room for every word, a vector's worth more that the last pass writes past them, and the register's word.
        EnsureRoom(length + VectorBytes + WordBytes);
        int used = _scratchBits;
        int words = length / WordBytes;
        ref byte into = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_buffer), _wordStart);
        // (x >> 1) >> (63 - used) is x >> (64 - used), and 0 for an empty register.
        Unsafe.WriteUnaligned(staging - WordBytes, used == 0 ? 0 : _scratch << (64 - used));
        if (Avx2.IsSupported && BitConverter.IsLittleEndian)
        {
            // A vector shift by 64 gives 0, as an empty register needs. Words past the staged ones are written too,
            // and stay past the stream's end until later words overwrite them.
            var up = Vector128.CreateScalar((ulong)used);
            var down = Vector128.CreateScalar((ulong)(64 - used));
            for (int w = 0; w < words; w += VectorBytes / WordBytes)
            {
                var current = Vector256.Load((ulong*)(staging + w * WordBytes));
                var before = Vector256.Load((ulong*)(staging + (w - 1) * WordBytes));
                var shifted = Avx2.ShiftLeftLogical(current, up) | Avx2.ShiftRightLogical(before, down);
                shifted.StoreUnsafe(ref Unsafe.As<byte, ulong>(ref Unsafe.Add(ref into, w * WordBytes)));
            }
        }
        else
        {
            for (int w = 0; w < words; w++)
            {
                ulong current = Load(ref *(staging + w * WordBytes));
                ulong before = Load(ref *(staging + (w - 1) * WordBytes));
                Store(ref Unsafe.Add(ref into, w * WordBytes), (current << used) | ((before >> 1) >> (63 - used)));
            }
        }
        ulong scratch = (Load(ref *(staging + (words - 1) * WordBytes)) >> 1) >> (63 - used);
        _wordStart += words * WordBytes;
        int tailBytes = length - words * WordBytes;
        if (tailBytes == 0)
        {
            _scratch = scratch;
            return;
        }
        // The tail's bytes and whatever lies behind them in the staging, cut to the tail.
        ulong tail = Load(ref *(staging + words * WordBytes)) & ((1UL << (tailBytes * 8)) - 1);
        int tailBits = tailBytes * 8;
        scratch |= tail << used;
        used += tailBits;
        if (used >= 64)
        {
            used -= 64;
            Store(ref Unsafe.Add(ref into, words * WordBytes), scratch);
            scratch = tail >> (tailBits - used);
            _wordStart += WordBytes;
        }
        _scratch = scratch;
        _scratchBits = used;
    }

    private static void ThrowLayout(int layout) =>
        throw new ArgumentOutOfRangeException(nameof(layout), layout, "A value names a layout the table does not have.");
}
