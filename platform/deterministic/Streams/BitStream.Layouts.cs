using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Vallorin.Deterministic;

public partial class BitStream
{
    /// <summary>
    /// Writes the values one after another, each by its layout as <see cref="WriteRuns"/> and then one
    /// <see cref="WriteBool"/> for each of its bools would, with the register held in locals from the first value to
    /// the last. Stops before a value whose layout is its own serializer's and answers how many it wrote.
    /// </summary>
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
        byte[] buffer = _buffer;
        ulong scratch = _scratch;
        int used = _scratchBits;
        int start = _wordStart;
        int i = 0;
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
            // Room for the runs, the bools' word and the register's word behind them, so words go straight into the buffer.
            if (start + layout.RunBytes + 3 * WordBytes > buffer.Length)
            {
                _scratch = scratch;
                _scratchBits = used;
                _wordStart = start;
                if (layout.RunBytes > WordRun * WordBytes)
                {
                    WriteRuns(data, MemoryMarshal.CreateReadOnlySpan(ref Unsafe.Add(ref run0, layout.FirstRun), layout.RunCount));
                    WriteBools(data, MemoryMarshal.CreateReadOnlySpan(ref Unsafe.Add(ref bool0, layout.FirstBool), layout.BoolCount));
                    buffer = _buffer;
                    scratch = _scratch;
                    used = _scratchBits;
                    start = _wordStart;
                    continue;
                }
                EnsureRoom(layout.RunBytes + 2 * WordBytes);
                buffer = _buffer;
                scratch = _scratch;
                start = _wordStart;
            }
            ref byte into = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(buffer), start);
            int stored = 0;
            ref (int Offset, int Length) run = ref Unsafe.Add(ref run0, layout.FirstRun);
            for (int r = 0; r < layout.RunCount; r++, run = ref Unsafe.Add(ref run, 1))
            {
                var source = data + run.Offset;
                int length = run.Length;
                int w = 0;
                if (Avx2.IsSupported && BitConverter.IsLittleEndian && length >= WordBytes + VectorBytes)
                {
                    // Each word takes the high bits of the word before it, so past the first, four go at once. A
                    // vector shift by 64 gives 0, as an empty register needs.
                    ulong first = Load(ref *source);
                    Store(ref Unsafe.Add(ref into, stored), scratch | (first << used));
                    var up = Vector128.CreateScalar((ulong)used);
                    var down = Vector128.CreateScalar((ulong)(64 - used));
                    w = WordBytes;
                    for (; length - w >= VectorBytes; w += VectorBytes)
                    {
                        var words = Vector256.Load((ulong*)(source + w));
                        var before = Vector256.Load((ulong*)(source + w - WordBytes));
                        var shifted = Avx2.ShiftLeftLogical(words, up) | Avx2.ShiftRightLogical(before, down);
                        shifted.StoreUnsafe(ref Unsafe.As<byte, ulong>(ref Unsafe.Add(ref into, stored + w)));
                    }
                    scratch = (Load(ref *(source + w - WordBytes)) >> 1) >> (63 - used);
                    stored += w;
                }
                // (x >> 1) >> (63 - used) is x >> (64 - used), and 0 for an empty register.
                for (; length - w >= WordBytes; w += WordBytes)
                {
                    ulong word = Load(ref *(source + w));
                    Store(ref Unsafe.Add(ref into, stored), scratch | (word << used));
                    scratch = (word >> 1) >> (63 - used);
                    stored += WordBytes;
                }
                if (w == length)
                {
                    continue;
                }
                int tailBytes = length - w;
                ulong tail = length >= WordBytes
                    // The run's last word, read backwards from its end, holds the tail in its high bytes.
                    ? Load(ref *(source + length - WordBytes)) >> (64 - tailBytes * 8)
                    : ShortTail(source + w, tailBytes);
                scratch |= tail << used;
                used += tailBytes * 8;
                if (used >= 64)
                {
                    used -= 64;
                    Store(ref Unsafe.Add(ref into, stored), scratch);
                    scratch = tail >> (tailBytes * 8 - used);
                    stored += WordBytes;
                }
            }
            int bools = layout.BoolCount;
            if (bools > 0)
            {
                ref int at = ref Unsafe.Add(ref bool0, layout.FirstBool);
                ulong bits = 0;
                for (int b = 0; b < bools; b++)
                {
                    bits |= (data[Unsafe.Add(ref at, b)] != 0 ? 1UL : 0UL) << b;
                }
                scratch |= bits << used;
                used += bools;
                if (used >= 64)
                {
                    used -= 64;
                    Store(ref Unsafe.Add(ref into, stored), scratch);
                    scratch = bits >> (bools - used);
                    stored += WordBytes;
                }
            }
            start += stored;
        }
        _scratch = scratch;
        _scratchBits = used;
        _wordStart = start;
        return i;
    }

    private const int VectorBytes = 32;

    private static void ThrowLayout(int layout) =>
        throw new ArgumentOutOfRangeException(nameof(layout), layout, "A value names a layout the table does not have.");
}
