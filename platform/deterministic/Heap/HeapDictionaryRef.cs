/*
 * Implements a chained hash table over two heap blocks: an entry array filled in insertion order
 * and an array of bucket heads. Lookups hash the key's bytes, pick a bucket and follow entry
 * links, where a link is an entry index plus one and 0 ends the chain. Removal leaves a zeroed
 * hole in the entry array; Append calls Rebuild once the array is full, which drops the holes and
 * may double the capacity. The struct holds just the heap and a handle, so copies of it act on the
 * same dictionary.
 */
namespace Vallorin.Deterministic;

/// <summary>
/// A resolved heap dictionary. Entries keep insertion order: a removal leaves the others in place, and a key
/// inserted again after its removal goes last. Keys compare and hash by their bytes. Do not insert or remove
/// while iterating.
/// </summary>
public readonly unsafe struct HeapDictionaryRef<TKey, TValue> where TKey : unmanaged where TValue : unmanaged
{
    private readonly FrameHeap _heap;
    private readonly int _handle;

    internal HeapDictionaryRef(FrameHeap heap, int handle)
    {
        _heap = heap;
        _handle = handle;
    }

    public HeapDictionary<TKey, TValue> Handle => new(_handle);

    /// <summary>
    /// Looked up from the handle at each use, so the struct keeps no pointer between calls.
    /// </summary>
    private HeapDictionaryHeader* Header => _heap.DictionaryHeader<TKey, TValue>(_handle);

    public int Count => Header->Count;

    public TValue this[TKey key]
    {
        get => Get(key);
        set => Set(key, value);
    }

    /// <summary>Inserts when <paramref name="key"/> is absent; answers whether it inserted.</summary>
    public bool TryAdd(TKey key, TValue value)
    {
        var hash = HashOf(key);
        // Append does not look for duplicates, so the search has to come first; both use the same
        // hash.
        if (Find(key, hash) >= 0)
        {
            return false;
        }
        Append(key, value, hash);
        return true;
    }

    /// <summary>Inserts or overwrites; an existing key keeps its place in the order.</summary>
    public void Set(TKey key, TValue value)
    {
        var hash = HashOf(key);
        var index = Find(key, hash);
        if (index >= 0)
        {
            Entry(Header, index)->Value = value;
            return;
        }
        Append(key, value, hash);
    }

    /// <summary>The value of <paramref name="key"/>; throws when the key is absent.</summary>
    public TValue Get(TKey key)
    {
        if (!TryGetValue(key, out var value))
        {
            throw new KeyNotFoundException($"The heap dictionary has no key {key}.");
        }
        return value;
    }

    public bool TryGetValue(TKey key, out TValue value)
    {
        var index = Find(key, HashOf(key));
        if (index < 0)
        {
            value = default;
            return false;
        }
        value = Entry(Header, index)->Value;
        return true;
    }

    /// <summary>Pointer to the stored value, or null; valid until the next insertion or removal.</summary>
    public TValue* GetValuePointer(TKey key)
    {
        var index = Find(key, HashOf(key));
        // The pointer leads into the entry block itself. Rebuild frees that block and Remove
        // zeroes the entry, which is why the pointer expires.
        return index < 0 ? null : &Entry(Header, index)->Value;
    }

    public bool ContainsKey(TKey key) => Find(key, HashOf(key)) >= 0;

    public bool Remove(TKey key)
    {
        var header = Header;
        var hash = HashOf(key);
        var buckets = (int*)_heap.Pointer(header->Buckets);
        var bucket = hash & (header->BucketCount - 1);
        // Tracks the entry before the current one in the chain; -1 means the current one is the
        // bucket's head, so unlinking must change the bucket itself.
        var previous = -1;
        for (var link = buckets[bucket]; link != 0;)
        {
            var index = link - 1;
            var entry = Entry(header, index);
            if (entry->Hash == hash && SameKey(entry->Key, key))
            {
                if (previous < 0)
                {
                    buckets[bucket] = entry->Next;
                }
                else
                {
                    Entry(header, previous)->Next = entry->Next;
                }
                *entry = default;
                // Zeroing the entry also set Live to 0, which makes enumeration and Rebuild skip
                // it. EntryCount stays as it is, so the slot is not reused until a rebuild or
                // Clear.
                header->Count--;
                return true;
            }
            previous = index;
            link = entry->Next;
        }
        return false;
    }

    public void Clear()
    {
        var header = Header;
        // Covers used entries, holes included, and keeps both blocks, so the capacity remains for
        // later insertions.
        new Span<byte>(_heap.Pointer(header->Entries), header->EntryCount * header->EntrySize).Clear();
        new Span<int>(_heap.Pointer(header->Buckets), header->BucketCount).Clear();
        header->Count = 0;
        header->EntryCount = 0;
    }

    public Enumerator GetEnumerator() => new(this);

    private static HeapDictionaryEntry<TKey, TValue>* EntryAt(byte* entries, int index)
        => (HeapDictionaryEntry<TKey, TValue>*)entries + index;

    private HeapDictionaryEntry<TKey, TValue>* Entry(HeapDictionaryHeader* header, int index)
        => EntryAt((byte*)_heap.Pointer(header->Entries), index);

    private int Find(TKey key, int hash)
    {
        var header = Header;
        var buckets = (int*)_heap.Pointer(header->Buckets);
        // The mask stands in for a modulo and needs a power-of-two bucket count: hash 13 with 4
        // buckets gives bucket 1.
        for (var link = buckets[hash & (header->BucketCount - 1)]; link != 0;)
        {
            var entry = Entry(header, link - 1);
            if (entry->Hash == hash && SameKey(entry->Key, key))
            {
                return link - 1;
            }
            link = entry->Next;
        }
        return -1;
    }

    private void Append(TKey key, TValue value, int hash)
    {
        var header = Header;
        // Holes count as used here. With 8 of 8 slots used, 5 live entries give a new capacity of
        // 16, while 4 live ones rebuild at 8 and gain 4 slots.
        if (header->EntryCount == header->EntryCapacity)
        {
            // Reclaim removed entries first; grow only when at least half the entries are live.
            Rebuild(header->Count * 2 > header->EntryCapacity ? header->EntryCapacity * 2 : header->EntryCapacity);
            header = Header;
        }
        var index = header->EntryCount++;
        var entry = Entry(header, index);
        entry->Hash = hash;
        entry->Live = 1;
        entry->Key = key;
        entry->Value = value;
        var buckets = (int*)_heap.Pointer(header->Buckets);
        var bucket = hash & (header->BucketCount - 1);
        // The new entry becomes the head of its chain, so it must take over the old head before
        // the bucket is overwritten.
        entry->Next = buckets[bucket];
        buckets[bucket] = index + 1;
        header->Count++;
    }

    /// <summary>Moves the live entries, in order, into fresh storage for <paramref name="capacity"/> entries.</summary>
    internal void Rebuild(int capacity)
    {
        var header = Header;
        // Ends at the smallest power of two that is at least capacity and never below 4: capacity
        // 10 gives 16 buckets.
        var bucketCount = 4;
        while (bucketCount < capacity)
        {
            bucketCount <<= 1;
        }
        // Old and new storage exist side by side until the copy is done, so the heap needs room
        // for both. Allocate returns zeroed memory, which makes the new buckets start out as empty
        // chains.
        var entries = _heap.Allocate(checked(capacity * sizeof(HeapDictionaryEntry<TKey, TValue>)));
        var buckets = _heap.Allocate(checked(bucketCount * sizeof(int)));
        var newEntries = (byte*)_heap.Pointer(entries);
        var newBuckets = (int*)_heap.Pointer(buckets);
        var live = 0;
        for (var i = 0; i < header->EntryCount; i++)
        {
            var old = Entry(header, i);
            if (old->Live == 0)
            {
                continue;
            }
            var moved = EntryAt(newEntries, live);
            *moved = *old;
            var bucket = moved->Hash & (bucketCount - 1);
            moved->Next = newBuckets[bucket];
            // The increment yields the link, index plus one, and moves on to the next slot. If
            // entries 0 and 2 are live, they move to 0 and 1 and get links 1 and 2.
            newBuckets[bucket] = ++live;
        }
        // Must follow the copy, because FreeBlock overwrites the start of the payload it releases.
        _heap.FreeBlock(header->Entries);
        _heap.FreeBlock(header->Buckets);
        header->Entries = entries;
        header->Buckets = buckets;
        header->EntryCapacity = capacity;
        header->BucketCount = bucketCount;
        header->EntryCount = live;
        header->Count = live;
    }

    /// <summary>
    /// The key type's own Equals is not called. Float keys 0.0 and -0.0 therefore differ, and
    /// padding bytes inside a key struct count too.
    /// </summary>
    private static bool SameKey(TKey a, TKey b)
        => new ReadOnlySpan<byte>(&a, sizeof(TKey)).SequenceEqual(new ReadOnlySpan<byte>(&b, sizeof(TKey)));

    // FNV-1a over the key's bytes: the bucket layout is frame state, so the hash must not vary between runs.
    internal static int HashOf(TKey key)
    {
        var bytes = (byte*)&key;
        var hash = 2166136261u;
        for (var i = 0; i < sizeof(TKey); i++)
        {
            hash = unchecked((hash ^ bytes[i]) * 16777619u);
        }
        // Drops the top bit, so a stored hash is never negative.
        return (int)(hash & 0x7FFFFFFF);
    }

    /// <summary>Walks the live entries in insertion order.</summary>
    public struct Enumerator
    {
        private readonly HeapDictionaryRef<TKey, TValue> _dictionary;
        private int _index;

        internal Enumerator(HeapDictionaryRef<TKey, TValue> dictionary)
        {
            _dictionary = dictionary;
            _index = -1;
        }

        public readonly KeyValuePair<TKey, TValue> Current
        {
            get
            {
                var entry = _dictionary.Entry(_dictionary.Header, _index);
                return new KeyValuePair<TKey, TValue>(entry->Key, entry->Value);
            }
        }

        public bool MoveNext()
        {
            var header = _dictionary.Header;
            // Starts from -1, so Current needs a successful MoveNext first. An insertion that
            // triggers Rebuild shifts entries to lower indexes under this position, and the walk
            // could then skip some.
            while (++_index < header->EntryCount)
            {
                if (_dictionary.Entry(header, _index)->Live != 0)
                {
                    return true;
                }
            }
            return false;
        }
    }
}
