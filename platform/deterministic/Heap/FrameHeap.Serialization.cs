/*
 * Moves the heap's contents through a FrameSerializer in both directions and prints a dump of the
 * blocks in use. Serialize passes the control fields through a local copy, then writes the block
 * area itself or, when reading, hands the copy to Read. Read rebuilds headers and payloads block
 * by block, compares the totals, and lets CheckFreeLists follow the free lists against the bitmap
 * it filled. The walks depend on blocks lying back to back, since a header's size class is what
 * gives the next block's start.
 */
namespace Vallorin.Deterministic;

public sealed unsafe partial class FrameHeap
{
    /// <summary>
    /// The allocator state, then every block header and the payload of each allocated block, in address order.
    /// Reading checks every size, flag and free-list link before the heap is used.
    /// </summary>
    internal void Serialize(FrameSerializer serializer)
    {
        // A copy keeps incoming values out of the live control block until Read has checked the
        // high-water mark. Magic is not serialized; Read sets it.
        var control = *_control;
        serializer.Serialize(ref control.HighWater);
        serializer.Serialize(ref control.LiveBlocks);
        serializer.Serialize(ref control.LiveBytes);
        for (var i = 0; i < ClassCount; i++)
        {
            serializer.Serialize(ref control.FreeHeads[i]);
        }
        if (serializer.Reading)
        {
            Read(serializer, control);
            return;
        }
        // Blocks lie back to back and a header is its two ints as stored, so what goes out is the heap's own bytes with
        // each free block's payload left out: one write per stretch between free payloads.
        var stretch = FirstBlock;
        var block = FirstBlock;
        // With an allocated 32-byte block at 144, a free 16-byte one at 176 and an allocated
        // 16-byte one at 192, the loop writes 144 to 184, free header included, and the write
        // after it covers 192 to 208.
        while (block < control.HighWater)
        {
            var header = Header(block);
            var size = 1 << (header->Word & 0xFF);
            if ((header->Word & AllocatedFlag) == 0)
            {
                serializer.SerializeBytes(_base + stretch, block + BlockHeaderSize - stretch);
                stretch = block + size;
            }
            block += size;
        }
        if (stretch < block)
        {
            serializer.SerializeBytes(_base + stretch, block - stretch);
        }
    }

    private void Read(FrameSerializer serializer, Control control)
    {
        if (control.HighWater < FirstBlock || control.HighWater > Capacity)
        {
            throw new FrameSerializationException(
                $"Frame heap data uses {control.HighWater} bytes; this heap holds {FirstBlock} to {Capacity}.");
        }
        // Stored before the walk because CheckFreeLists reads the list heads from the live control
        // block. A throw after this point leaves the heap partly loaded.
        control.Magic = ControlMagic;
        *_control = control;
        int liveBlocks = 0, liveBytes = 0, blocks = 0;
        // Block starts are 16-byte aligned; one bit per possible start marks the free blocks.
        var freeStarts = new ulong[(control.HighWater >> 4) / 64 + 1];
        var allocatedStarts = new ulong[freeStarts.Length];
        for (var block = FirstBlock; block < control.HighWater;)
        {
            var word = 0;
            var nextFree = 0;
            serializer.Serialize(ref word);
            serializer.Serialize(ref nextFree);
            var cls = word & 0xFF;
            // Class 30 is the largest whose size is a positive int. As a block must fit in the
            // bytes that remain, the walk can finish only exactly at HighWater.
            if (cls < MinClass || cls > 30 || (word & ~(0xFF | AllocatedFlag)) != 0 || (1L << cls) > control.HighWater - block)
            {
                throw new FrameSerializationException($"Frame heap block at {block} has an invalid header ({word}).");
            }
            var header = Header(block);
            header->Word = word;
            header->NextFree = nextFree;
            var payload = _base + block + BlockHeaderSize;
            var size = (1 << cls) - BlockHeaderSize;
            if ((word & AllocatedFlag) != 0)
            {
                serializer.RequireCount(size, 0, 1, $"payload bytes of heap block {block}");
                serializer.SerializeBytes(payload, size);
                liveBlocks++;
                liveBytes += size;
                // Block 1040 is start 65, which lands in word 1, bit 1.
                allocatedStarts[(block >> 4) >> 6] |= 1UL << ((block >> 4) & 63);
            }
            else
            {
                // A free block's payload is not in the data, so it is zeroed instead of keeping
                // what this heap held before.
                new Span<byte>(payload, size).Clear();
                freeStarts[(block >> 4) >> 6] |= 1UL << ((block >> 4) & 63);
            }
            blocks++;
            block += 1 << cls;
        }
        if (liveBlocks != control.LiveBlocks || liveBytes != control.LiveBytes)
        {
            throw new FrameSerializationException(
                $"Frame heap data declares {control.LiveBlocks} blocks of {control.LiveBytes} bytes in use but holds {liveBlocks} of {liveBytes}.");
        }
        CheckFreeLists(blocks, freeStarts);
        _readAllocatedStarts = allocatedStarts;
    }

    private void CheckFreeLists(int blocks, ulong[] freeStarts)
    {
        for (var cls = 0; cls < ClassCount; cls++)
        {
            var steps = 0;
            for (var link = _control->FreeHeads[cls]; link != 0; steps++)
            {
                var block = link - BlockHeaderSize;
                // The order matters: the range tests come before the bitmap lookup and the header
                // read, which would otherwise go out of bounds. The step limit ends a list that
                // loops back on itself, and a free block's word is its bare class, so it must
                // equal cls.
                if (steps > blocks || block < FirstBlock || block >= _control->HighWater || (block & 15) != 0
                    || (freeStarts[(block >> 4) >> 6] & (1UL << ((block >> 4) & 63))) == 0 || Header(block)->Word != cls)
                {
                    throw new FrameSerializationException($"Frame heap free list of size class {cls} is corrupt at {link}.");
                }
                link = Header(block)->NextFree;
            }
        }
    }

    internal void Dump(FrameDumpWriter writer)
    {
        writer.Line($"HighWater: {HighWater} Capacity: {Capacity} LiveBlocks: {LiveBlocks} LiveBytes: {LiveBytes}");
        using var scope = writer.BeginScope();
        for (var block = FirstBlock; block < _control->HighWater;)
        {
            var header = Header(block);
            var size = 1 << (header->Word & 0xFF);
            // Free blocks are skipped. The offset printed is the payload's, the same number
            // Allocate returned for the block.
            if ((header->Word & AllocatedFlag) != 0)
            {
                var payload = new ReadOnlySpan<byte>(_base + block + BlockHeaderSize, size - BlockHeaderSize);
                writer.Line($"[{block + BlockHeaderSize}] {size - BlockHeaderSize} bytes CRC {Crc64.Compute(payload, 0):X16}");
            }
            block += size;
        }
    }
}
