using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Vallorin.Deterministic;

/// <summary>
/// The frame heap: an arena inside the frame's memory holding the lists and dictionaries that components
/// refer to by 32-bit handle. Blocks are power-of-two sized with an 8-byte header; freed blocks go to a free
/// list of their size. A copy takes only the bytes up to the high-water mark; the serializer writes block
/// headers and the contents of allocated blocks, so freed memory never reaches a checksum.
/// </summary>
public sealed unsafe partial class FrameHeap
{
    private const uint ControlMagic = 0x50414548;
    private const int BlockHeaderSize = 8;
    private const int MinClass = 4;
    private const int ClassCount = 32;
    private const int AllocatedFlag = 1 << 8;
    private const byte PoisonByte = 0xDD;

    [StructLayout(LayoutKind.Sequential)]
    private struct Control
    {
        public uint Magic;
        public int HighWater;
        public int LiveBlocks;
        public int LiveBytes;
        public fixed int FreeHeads[ClassCount];
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct BlockHeader
    {
        /// <summary>Size class in the low byte, <see cref="AllocatedFlag"/> when in use.</summary>
        public int Word;
        public int NextFree;
    }

    private static readonly int FirstBlock = (sizeof(Control) + 15) & ~15;

    private byte* _base;
    private Control* _control;

    internal FrameHeap(int pageShift, int pageCount)
    {
        if (pageShift is < 8 or > 24 || pageCount <= 0 || ((long)pageCount << pageShift) > int.MaxValue)
        {
            throw new ArgumentOutOfRangeException(nameof(pageShift),
                $"Heap of {pageCount} pages of 2^{pageShift} bytes is not supported.");
        }
        Capacity = pageCount << pageShift;
        // The arena is reserved zeroed; the operating system commits its pages as the high-water mark rises.
        _base = (byte*)NativeBlock.Alloc(Capacity);
        _control = (Control*)_base;
        _control->Magic = ControlMagic;
        _control->HighWater = FirstBlock;
    }

    /// <summary>Total arena size in bytes.</summary>
    public int Capacity { get; }

    /// <summary>Bytes up to the end of the highest block ever allocated.</summary>
    public int HighWater => _control->HighWater;

    /// <summary>Payload bytes of the blocks in use.</summary>
    public int LiveBytes => _control->LiveBytes;

    public int LiveBlocks => _control->LiveBlocks;

    internal byte* Base => _base;

    /// <summary>Allocates a zeroed block of at least <paramref name="bytes"/> and answers the offset of its payload.</summary>
    internal int Allocate(int bytes)
    {
        var cls = ClassFor(bytes);
        int block;
        var head = _control->FreeHeads[cls];
        if (head != 0)
        {
            block = head - BlockHeaderSize;
            _control->FreeHeads[cls] = Header(block)->NextFree;
        }
        else
        {
            var size = 1 << cls;
            if ((long)_control->HighWater + size > Capacity)
            {
                throw new InvalidOperationException(
                    $"The frame heap is full: {bytes} bytes requested, {Capacity - _control->HighWater} of {Capacity} left.");
            }
            block = _control->HighWater;
            _control->HighWater += size;
        }
        var header = Header(block);
        header->Word = cls | AllocatedFlag;
        header->NextFree = 0;
        var payload = block + BlockHeaderSize;
        new Span<byte>(_base + payload, (1 << cls) - BlockHeaderSize).Clear();
        _control->LiveBlocks++;
        _control->LiveBytes += (1 << cls) - BlockHeaderSize;
        return payload;
    }

    /// <summary>Returns the block whose payload is at <paramref name="payload"/>; 0 does nothing.</summary>
    internal void FreeBlock(int payload)
    {
        if (payload == 0)
        {
            return;
        }
        var header = CheckedHeader(payload);
        var cls = header->Word & 0xFF;
        header->Word = cls;
        header->NextFree = _control->FreeHeads[cls];
        _control->FreeHeads[cls] = payload;
        _control->LiveBlocks--;
        _control->LiveBytes -= (1 << cls) - BlockHeaderSize;
#if DEBUG
        new Span<byte>(_base + payload, (1 << cls) - BlockHeaderSize).Fill(PoisonByte);
#else
        // Release builds clear only the first word, which still lets collection checks see the free.
        *(uint*)(_base + payload) = PoisonWord;
#endif
    }

    private const uint PoisonWord = 0xDDDDDDDD;

    internal void* Pointer(int offset) => _base + offset;

    private BlockHeader* Header(int block) => (BlockHeader*)(_base + block);

    // Every collection access checks its handle here, so the checks inline and the throws stay out of line.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private BlockHeader* CheckedHeader(int payload)
    {
        if (payload < FirstBlock + BlockHeaderSize || payload >= _control->HighWater)
        {
            ThrowNotABlock(payload);
        }
        var header = Header(payload - BlockHeaderSize);
        if ((header->Word & AllocatedFlag) == 0)
        {
            ThrowFreed(payload);
        }
        return header;
    }

    [DoesNotReturn]
    private static void ThrowNotABlock(int payload) =>
        throw new InvalidOperationException($"Heap handle {payload} is not a block of this frame heap.");

    [DoesNotReturn]
    private static void ThrowFreed(int payload) => throw new InvalidOperationException($"Heap handle {payload} was already freed.");

    private static int ClassFor(int bytes)
    {
        if (bytes < 0 || bytes > (1 << 30) - BlockHeaderSize)
        {
            throw new ArgumentOutOfRangeException(nameof(bytes), bytes, "Heap blocks hold up to 1 GiB.");
        }
        var cls = MinClass;
        while ((1 << cls) - BlockHeaderSize < bytes)
        {
            cls++;
        }
        return cls;
    }

    internal void CopyFrom(FrameHeap source)
    {
        if (source.HighWater > Capacity)
        {
            throw new InvalidOperationException(
                $"Cannot copy a frame heap using {source.HighWater} bytes into one of {Capacity} bytes.");
        }
        NativeBlock.Copy(source._base, _base, source.HighWater);
    }

    internal void Free()
    {
        NativeBlock.Free(_base);
        _base = null;
        _control = null;
    }
}
