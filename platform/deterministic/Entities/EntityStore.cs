/*
 * Hands out entity handles from an unmanaged array of records and answers whether a handle still
 * names a live entity. Create takes an index from the free list or, when that is empty, the next
 * unused one. MarkDestroyed clears the alive flag and queues the index; CommitDestroyed raises the
 * version and only then frees the index, so no slot is reused before that call. CopyFrom and
 * Serialize carry the records, counters and both lists, whose order matters, to another store or
 * through frame data.
 */
namespace Vallorin.Deterministic;

/// <summary>
/// Entity slots of one frame: versions, liveness, component presence, the free list and the destructions
/// pending until the end of the tick. All of it is frame state (copied, serialized, checksummed).
/// </summary>
internal sealed unsafe class EntityStore
{
    /// <summary>The most entity slots frame data may declare, so that bad data cannot ask for a huge allocation.</summary>
    public const int MaxSlots = 1 << 20;

    private EntityRecord* _records;
    private int _capacity;
    /// <summary>
    /// Not readonly, because calls on a readonly field of this mutable struct would change a
    /// temporary copy.
    /// </summary>
    private IntList _free;
    private IntList _pendingDestroy;

    public EntityStore(int initialCapacity)
    {
        _capacity = initialCapacity < 16 ? 16 : initialCapacity;
        _records = (EntityRecord*)NativeBlock.Alloc((long)_capacity * sizeof(EntityRecord));
        Count = 1;
    }

    /// <summary>One more than the highest index ever used; index 0 is reserved.</summary>
    public int Count { get; private set; }

    public int LiveCount { get; private set; }

    public uint NextSerial { get; private set; } = 1;

    public int Capacity => _capacity;

    public int FreeCount => _free.Count;

    public int PendingDestroyCount => _pendingDestroy.Count;

    /// <summary>
    /// No bounds check is made, and Grow may replace the block, so do not hold this pointer across
    /// Create, CopyFrom or Serialize.
    /// </summary>
    public EntityRecord* Record(int index) => _records + index;

    /// <summary>
    /// The unsigned compare turns a negative index into a huge one, so one test rejects both ends
    /// before any record is read.
    /// </summary>
    public bool Exists(EntityHandle entity)
        => (uint)entity.Index < (uint)Count && entity.Index != 0
           && _records[entity.Index].Version == entity.Version && _records[entity.Index].IsAlive;

    /// <summary>The live handle at <paramref name="index"/>, or none.</summary>
    public EntityHandle HandleAt(int index)
    {
        if ((uint)index >= (uint)Count || index == 0)
        {
            return EntityHandle.None;
        }
        var record = _records + index;
        return record->IsAlive ? new EntityHandle(index, record->Version) : EntityHandle.None;
    }

    public EntityHandle Create()
    {
        int index;
        if (_free.Count > 0)
        {
            index = _free.Pop();
        }
        else
        {
            if (Count == _capacity)
            {
                Grow(_capacity * 2);
            }
            index = Count++;
            _records[index].Version = 1;
        }
        var record = _records + index;
        record->Flags = EntityRecord.AliveFlag;
        record->Serial = NextSerial++;
        record->Components = default;
        LiveCount++;
        return new EntityHandle(index, record->Version);
    }

    /// <summary>Marks the entity dead at once; its slot is recycled by <see cref="CommitDestroyed"/>.</summary>
    public void MarkDestroyed(EntityHandle entity)
    {
        // The entity must be live: a second call would queue the index twice and lower LiveCount
        // twice. Version and components stay until the commit.
        _records[entity.Index].Flags &= ~EntityRecord.AliveFlag;
        _pendingDestroy.Add(entity.Index);
        LiveCount--;
    }

    /// <summary>Recycles the slots of this tick's destroyed entities with their version raised by one.</summary>
    public void CommitDestroyed()
    {
        for (var i = 0; i < _pendingDestroy.Count; i++)
        {
            var index = _pendingDestroy[i];
            var record = _records + index;
            // Old handles stop matching here: after 5:1 is destroyed the slot has version 2, so a
            // later Create returns 5:2 and 5:1 no longer exists.
            record->Version++;
            record->Components = default;
            // Pop takes the last entry, so after destroying 3 and then 7 the next Create gives 7,
            // then 3.
            _free.Add(index);
        }
        _pendingDestroy.Clear();
    }

    public void CopyFrom(EntityStore source)
    {
        if (_capacity < source.Count)
        {
            Grow(source._capacity);
        }
        NativeBlock.Copy(source._records, _records, (long)source.Count * sizeof(EntityRecord));
        if (Count > source.Count)
        {
            // With 10 slots here and 7 in the source, slots 7 to 9 are zeroed so that nothing
            // stale remains past the new Count.
            new Span<byte>(_records + source.Count, (Count - source.Count) * sizeof(EntityRecord)).Clear();
        }
        Count = source.Count;
        LiveCount = source.LiveCount;
        NextSerial = source.NextSerial;
        _free.CopyFrom(source._free);
        _pendingDestroy.CopyFrom(source._pendingDestroy);
    }

    public void Serialize(FrameSerializer serializer)
    {
        var count = Count;
        var nextSerial = NextSerial;
        serializer.Serialize(ref count);
        serializer.Serialize(ref nextSerial);
        if (serializer.Reading)
        {
            serializer.RequireCount(count, 1, sizeof(int) * 2, "entity slots");
            if (count > MaxSlots)
            {
                throw new FrameSerializationException($"Frame data holds {count} entity slots; at most {MaxSlots} are supported.");
            }
            // Zeroes the serials of dead slots and the components, which the loop below does not
            // read, and sets Count to 1, so Grow carries over slot 0 alone.
            Clear();
            if (_capacity < count)
            {
                Grow(count);
            }
            Count = count;
            NextSerial = nextSerial;
        }
        // LiveCount is not part of the data; it is counted again from the alive flags, when
        // writing too.
        LiveCount = 0;
        for (var index = 1; index < Count; index++)
        {
            var record = _records + index;
            serializer.Serialize(ref record->Version);
            serializer.Serialize(ref record->Flags);
            if (record->IsAlive)
            {
                LiveCount++;
                serializer.Serialize(ref record->Serial);
            }
        }
        // Count must be final by now, since SerializeList checks the indexes it reads against it.
        SerializeList(serializer, ref _free, "free entity slots");
        SerializeList(serializer, ref _pendingDestroy, "pending destructions");
    }

    private void SerializeList(FrameSerializer serializer, ref IntList list, string what)
    {
        var count = list.Count;
        serializer.Serialize(ref count);
        if (serializer.Reading)
        {
            serializer.RequireCount(count, 0, sizeof(int), what);
            list.Clear();
            for (var i = 0; i < count; i++)
            {
                var index = 0;
                serializer.Serialize(ref index);
                if ((uint)index >= (uint)Count || index == 0)
                {
                    throw new FrameSerializationException($"Entity index {index} in the {what} is outside the {Count} entity slots.");
                }
                list.Add(index);
            }
            return;
        }
        // Written in list order, because that order decides which index Create reuses next.
        for (var i = 0; i < count; i++)
        {
            var index = list[i];
            serializer.Serialize(ref index);
        }
    }

    private void Clear()
    {
        new Span<byte>(_records, Count * sizeof(EntityRecord)).Clear();
        Count = 1;
        LiveCount = 0;
        NextSerial = 1;
        _free.Clear();
        _pendingDestroy.Clear();
    }

    private void Grow(int capacity)
    {
        _records = (EntityRecord*)NativeBlock.Grow(_records, (long)Count * sizeof(EntityRecord), (long)capacity * sizeof(EntityRecord));
        _capacity = capacity;
    }

    public void Free()
    {
        NativeBlock.Free(_records);
        _records = null;
        _capacity = 0;
        // A Count of zero makes Exists and HandleAt reject every index before they touch the null
        // pointer.
        Count = 0;
        _free.Free();
        _pendingDestroy.Free();
    }
}
