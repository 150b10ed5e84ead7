/*
 * Checks the lists and dictionaries that frame data refers to after a heap has been read from it,
 * and throws FrameSerializationException on a bad handle, count or chain. The read leaves a bitmap
 * of allocated blocks, which TakeRestoreClaims wraps once in a RestoreClaims. CheckList and
 * CheckDictionary then prove the header block, claim the storage blocks and only after that read
 * the items. The checks of one restore must share one RestoreClaims, because a block used by two
 * collections shows up only there. Collections found inside items are added to its Nested list for
 * the caller to check in turn.
 */
namespace Vallorin.Deterministic;

public sealed unsafe partial class FrameHeap
{
    /// <summary>
    /// The blocks a heap read from frame data holds, and which of them restored collections use so far: a storage
    /// block belongs to one collection only and is never a collection header.
    /// </summary>
    internal sealed class RestoreClaims(ulong[] allocatedStarts)
    {
        /// <summary>
        /// A bitmap with one bit for each 16 bytes of heap, set where an allocated block starts. A
        /// block at offset 1040 is unit 65, so its bit is bit 1 of word 1.
        /// </summary>
        public ulong[] AllocatedStarts { get; } = allocatedStarts;

        /// <summary>
        /// Claim only reads this set, so header handles must be entered by the code that drives the
        /// checks.
        /// </summary>
        public HashSet<int> Headers { get; } = [];

        /// <summary>
        /// Maps a storage block to the header handle of the collection that claimed it.
        /// </summary>
        public Dictionary<int, int> Storage { get; } = [];

        /// <summary>Collections found inside checked ones, still to check.</summary>
        public List<(int Handle, HeapShape Shape)> Nested { get; } = [];
    }

    // Set by a read from frame data, taken by the restore checks that follow it.
    private ulong[]? _readAllocatedStarts;

    /// <summary>The blocks the last read from frame data held; null when the heap was not read since.</summary>
    internal RestoreClaims? TakeRestoreClaims()
    {
        var starts = _readAllocatedStarts;
        // Cleared so that one read is taken once; a second call answers null until the next read.
        _readAllocatedStarts = null;
        return starts is null ? null : new RestoreClaims(starts);
    }

    /// <summary>The payload size of the allocated block whose payload starts at <paramref name="payload"/>, or -1.</summary>
    private int AllocatedPayload(int payload, RestoreClaims claims)
    {
        var block = payload - BlockHeaderSize;
        // The order matters: the range tests come first so that a wild handle never reaches the
        // bitmap index or the block header. The alignment test is needed because the shift drops
        // the low four bits: offset 1044 would otherwise pass as the block at 1040.
        if (payload < FirstBlock + BlockHeaderSize || block >= _control->HighWater || (block & 15) != 0
            || (claims.AllocatedStarts[(block >> 4) >> 6] & (1UL << ((block >> 4) & 63))) == 0)
        {
            return -1;
        }
        // The low byte of the header word is the block size as a power of two: 6 means 64 bytes,
        // less the block header.
        return (1 << (Header(block)->Word & 0xFF)) - BlockHeaderSize;
    }

    private void RequireHeader(int handle, int size, string what, RestoreClaims claims)
    {
        var payload = AllocatedPayload(handle, claims);
        if (payload < 0)
        {
            throw new FrameSerializationException($"Frame data holds {what} handle {handle}, which is no block in use of the frame heap.");
        }
        if (payload < size)
        {
            throw new FrameSerializationException($"Frame data holds {what} handle {handle}, whose block of {payload} bytes is too small for a header.");
        }
        // Catches a block claimed as storage before it turned up as a header; Claim tests the
        // opposite order through Headers.
        if (claims.Storage.ContainsKey(handle))
        {
            throw new FrameSerializationException($"Frame data holds {what} handle {handle}, a block that another collection stores its items in.");
        }
    }

    private void Claim(int owner, int storage, long bytes, string what, RestoreClaims claims)
    {
        var payload = AllocatedPayload(storage, claims);
        if (payload < 0 || payload < bytes)
        {
            throw new FrameSerializationException(
                $"Frame heap {what} at {owner} keeps {bytes} bytes in block {storage}, which is no block in use of that size.");
        }
        // TryAdd fails when the block is already claimed, which is accepted only from the same
        // owner, so checking one collection twice does not fail.
        if (claims.Headers.Contains(storage) || !claims.Storage.TryAdd(storage, owner) && claims.Storage[storage] != owner)
        {
            throw new FrameSerializationException($"Frame heap {what} at {owner} keeps its items in block {storage}, which another collection uses.");
        }
    }

    internal void CheckList<T>(int handle, RestoreClaims claims, StoredLayout element, Func<EntityHandle, bool> entityIsPossible) where T : unmanaged
    {
        var what = $"list of {typeof(T).Name}";
        // Must precede the Pointer call below: until then the handle is an unproven number from
        // the data.
        RequireHeader(handle, sizeof(HeapListHeader), what, claims);
        var header = (HeapListHeader*)Pointer(handle);
        if (header->Magic != HeapListHeader.ListMagic || header->ElementSize != sizeof(T))
        {
            throw new FrameSerializationException($"Frame data holds {what} handle {handle}, which is no such list.");
        }
        // Capacity and Data must be both zero or both nonzero, as AllocateList leaves them. With
        // Count at most Capacity, and Claim proving the block holds Capacity items, the loop below
        // stays inside the storage.
        if (header->Capacity < 0 || header->Count < 0 || header->Count > header->Capacity || (header->Capacity == 0) != (header->Data == 0))
        {
            throw new FrameSerializationException(
                $"Frame heap {what} at {handle} declares {header->Count} of {header->Capacity} items in block {header->Data}.");
        }
        if (header->Data != 0)
        {
            // Widened to long before multiplying, so a huge declared capacity cannot wrap to a
            // small size that would fit the block.
            Claim(handle, header->Data, (long)header->Capacity * sizeof(T), what, claims);
        }
        if (element.IsEmpty)
        {
            return;
        }
        // Data may be 0 here, but then Capacity and so Count are 0 too, and the loop reads
        // nothing.
        var data = (byte*)Pointer(header->Data);
        for (var i = 0; i < header->Count; i++)
        {
            if (element.Fault(data + (long)i * sizeof(T), entityIsPossible) is { } fault)
            {
                throw new FrameSerializationException($"Frame heap {what} at {handle} holds at item {i} {fault}.");
            }
            // Queued rather than checked at once, so deep nesting does not deepen the call stack.
            element.AddCollections(data + (long)i * sizeof(T), claims.Nested);
        }
    }

    internal void CheckDictionary<TKey, TValue>(int handle, RestoreClaims claims, StoredLayout key, StoredLayout value,
        Func<EntityHandle, bool> entityIsPossible) where TKey : unmanaged where TValue : unmanaged
    {
        var what = $"dictionary of {typeof(TKey).Name} to {typeof(TValue).Name}";
        RequireHeader(handle, sizeof(HeapDictionaryHeader), what, claims);
        var header = (HeapDictionaryHeader*)Pointer(handle);
        var entrySize = sizeof(HeapDictionaryEntry<TKey, TValue>);
        if (header->Magic != HeapDictionaryHeader.DictionaryMagic || header->EntrySize != entrySize)
        {
            throw new FrameSerializationException($"Frame data holds {what} handle {handle}, which is no such dictionary.");
        }
        var buckets = header->BucketCount;
        // The bucket count must be a power of two because hashes are masked with it minus one: 16
        // & 15 is 0 and passes, 12 & 11 is 8 and fails. Count may be below EntryCount, since entry
        // slots can be not live.
        if (header->EntryCapacity < 1 || header->EntryCount < 0 || header->EntryCount > header->EntryCapacity
            || header->Count < 0 || header->Count > header->EntryCount || buckets < 4 || (buckets & (buckets - 1)) != 0)
        {
            throw new FrameSerializationException(
                $"Frame heap {what} at {handle} declares {header->Count} live of {header->EntryCount} entries, room for {header->EntryCapacity}, and {buckets} buckets.");
        }
        Claim(handle, header->Entries, (long)header->EntryCapacity * entrySize, what, claims);
        Claim(handle, header->Buckets, (long)buckets * sizeof(int), what, claims);
        var entries = (HeapDictionaryEntry<TKey, TValue>*)Pointer(header->Entries);
        var links = (int*)Pointer(header->Buckets);
        var seen = new bool[header->EntryCount];
        var reached = 0;
        for (var bucket = 0; bucket < buckets; bucket++)
        {
            // Links are entry index plus one, so link 1 is entry 0 and 0 ends the chain. Next is
            // read only after the body has accepted the link.
            for (var link = links[bucket]; link != 0; link = entries[link - 1].Next)
            {
                var index = link - 1;
                // The uint cast also refuses negative indexes, and this range test guards the
                // reads after it. The seen test refuses an entry met twice, which ends a circular
                // chain. The hash is recomputed from the key, and must belong to this bucket: with
                // 8 buckets, hash 37 belongs in bucket 5.
                if ((uint)index >= (uint)header->EntryCount || seen[index] || entries[index].Live == 0
                    || (entries[index].Hash & (buckets - 1)) != bucket || entries[index].Hash != HeapDictionaryRef<TKey, TValue>.HashOf(entries[index].Key))
                {
                    throw new FrameSerializationException($"Frame heap {what} at {handle} has a corrupt chain in bucket {bucket} at link {link}.");
                }
                seen[index] = true;
                reached++;
                if ((key.Fault((byte*)&entries[index].Key, entityIsPossible) ?? value.Fault((byte*)&entries[index].Value, entityIsPossible)) is { } fault)
                {
                    throw new FrameSerializationException($"Frame heap {what} at {handle} holds at entry {index} {fault}.");
                }
                key.AddCollections((byte*)&entries[index].Key, claims.Nested);
                value.AddCollections((byte*)&entries[index].Value, claims.Nested);
            }
        }
        // Counting live slots separately finds entries no chain leads to: with Count 3, chains
        // reaching 3 but 4 live slots, one entry could never be looked up.
        var live = 0;
        for (var i = 0; i < header->EntryCount; i++)
        {
            live += entries[i].Live != 0 ? 1 : 0;
        }
        if (reached != header->Count || live != header->Count)
        {
            throw new FrameSerializationException(
                $"Frame heap {what} at {handle} declares {header->Count} live entries, but its chains reach {reached} and {live} are live.");
        }
    }
}
