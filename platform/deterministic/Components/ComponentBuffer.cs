namespace Vallorin.Deterministic;

/// <summary>
/// Dense storage of one component type in one frame: fixed-size blocks that never move, so a component's
/// address stays valid for the whole tick, plus a paged sparse map from entity index to slot. Removed slots
/// are compacted at the end of the tick, never during it.
/// </summary>
internal sealed unsafe class ComponentBuffer
{
    public const int BlockCapacity = 128;
    private const int BlockShift = 7;
    private const int PageSize = 256;
    private const int PageShift = 8;

    private readonly int _stride;
    private nint[] _blocks = [];
    private int _blockCount;
    private nint[] _pages = [];
    private IntList _pendingFree;

    public ComponentBuffer(ComponentTypeInfo info)
    {
        Info = info;
        Id = info.Id;
        ComponentType = info.Type;
        _stride = info.Size;
    }

    public ComponentTypeInfo Info { get; }

    // The two facts of the type that every component lookup asks, kept here so it reads them without going to the info.
    public readonly int Id;

    public readonly Type ComponentType;

    /// <summary>Slots in use, including those removed this tick and not yet compacted.</summary>
    public int SlotCount { get; private set; }

    /// <summary>Components currently on live entities.</summary>
    public int LiveCount { get; private set; }

    /// <summary>
    /// Raised whenever the stored components change other than through a handed-out pointer: added, overwritten,
    /// moved, copied in or cleared. Not frame state: it lets caches derived from the components see they are stale.
    /// </summary>
    public long Revision { get; private set; }

    /// <summary>
    /// Whether a pointer to a component was handed out since the tick began: the holder may write through it at any
    /// time until the tick ends, seen by <see cref="Revision"/> only then.
    /// </summary>
    public bool PointerHandedOut { get; private set; }

    /// <summary>
    /// Pointers handed out so far, counted on and never reset: a cache built while it stood still has seen every write
    /// made since through a pointer handed out after it. Not frame state.
    /// </summary>
    public long HandOuts { get; private set; }

    /// <summary>The component as <see cref="Find"/> gives it, to a caller that may write through the pointer.</summary>
    public void* HandOut(int entityIndex)
    {
        PointerHandedOut = true;
        HandOuts++;
        return Find(entityIndex);
    }

    /// <summary>As <see cref="First"/>, to a caller that may write through the pointer.</summary>
    public void* HandOutFirst(out EntityHandle entity)
    {
        PointerHandedOut = true;
        HandOuts++;
        return First(out entity);
    }

    /// <summary>Records that a component was overwritten in place.</summary>
    public void MarkChanged() => Revision++;

    private EntityHandle* HandleSlot(int slot) => (EntityHandle*)_blocks[slot >> BlockShift] + (slot & (BlockCapacity - 1));

    private byte* DataSlot(int slot)
        => (byte*)_blocks[slot >> BlockShift] + BlockCapacity * EntityHandle.SIZE + (slot & (BlockCapacity - 1)) * _stride;

    private int SlotOf(int entityIndex)
    {
        var page = entityIndex >> PageShift;
        if (page >= _pages.Length || _pages[page] == 0)
        {
            return -1;
        }
        return ((int*)_pages[page])[entityIndex & (PageSize - 1)] - 1;
    }

    private void SetSlotOf(int entityIndex, int slot)
    {
        var page = entityIndex >> PageShift;
        if (page >= _pages.Length)
        {
            Array.Resize(ref _pages, page + 1 > _pages.Length * 2 ? page + 1 : _pages.Length * 2);
        }
        if (_pages[page] == 0)
        {
            _pages[page] = (nint)NativeBlock.Alloc(PageSize * sizeof(int));
        }
        ((int*)_pages[page])[entityIndex & (PageSize - 1)] = slot + 1;
    }

    /// <summary>The component of the entity at <paramref name="entityIndex"/>, or null when it has none.</summary>
    public void* Find(int entityIndex)
    {
        var slot = SlotOf(entityIndex);
        return slot < 0 ? null : DataSlot(slot);
    }

    /// <summary>Of two buffers, the one with fewer slots: the cheaper to walk when an entity must have both.</summary>
    public static ComponentBuffer Sparsest(ComponentBuffer a, ComponentBuffer b) => b.SlotCount < a.SlotCount ? b : a;

    /// <summary>The entity whose component sits in <paramref name="slot"/> (below <see cref="SlotCount"/>); none once removed.</summary>
    public EntityHandle EntityAt(int slot) => *HandleSlot(slot);

    /// <summary>The component in <paramref name="slot"/> (below <see cref="SlotCount"/>).</summary>
    public void* DataAt(int slot) => DataSlot(slot);

    /// <summary>A zeroed slot for <paramref name="entity"/>, which must not have this component yet.</summary>
    public void* Add(EntityHandle entity)
    {
        var slot = SlotCount;
        if ((slot >> BlockShift) == _blockCount)
        {
            AddBlock();
        }
        SlotCount++;
        LiveCount++;
        Revision++;
        *HandleSlot(slot) = entity;
        var data = DataSlot(slot);
        new Span<byte>(data, _stride).Clear();
        SetSlotOf(entity.Index, slot);
        return data;
    }

    /// <summary>
    /// Detaches the component from its entity at once; the memory stays readable until
    /// <see cref="EndTick"/> reuses it at the end of the tick.
    /// </summary>
    public void* Detach(int entityIndex)
    {
        var slot = SlotOf(entityIndex);
        SetSlotOf(entityIndex, -1);
        *HandleSlot(slot) = EntityHandle.None;
        _pendingFree.Add(slot);
        LiveCount--;
        return DataSlot(slot);
    }

    /// <summary>The first live component and its entity; used for singletons.</summary>
    public void* First(out EntityHandle entity)
    {
        for (var slot = 0; slot < SlotCount; slot++)
        {
            var handle = *HandleSlot(slot);
            if (!handle.IsNone)
            {
                entity = handle;
                return DataSlot(slot);
            }
        }
        entity = EntityHandle.None;
        return null;
    }

    /// <summary>
    /// Ends the tick: the pointers handed out in it are no longer valid, and the holes left by its removals are
    /// closed, moving the later components down in order.
    /// </summary>
    public void EndTick()
    {
        // What was written through the tick's pointers is a change like any other.
        if (PointerHandedOut)
        {
            Revision++;
            PointerHandedOut = false;
        }
        if (_pendingFree.Count == 0)
        {
            return;
        }
        Revision++;
        var firstHole = SlotCount;
        for (var i = 0; i < _pendingFree.Count; i++)
        {
            firstHole = _pendingFree[i] < firstHole ? _pendingFree[i] : firstHole;
        }
        var write = firstHole;
        for (var read = firstHole; read < SlotCount; read++)
        {
            var handle = *HandleSlot(read);
            if (handle.IsNone)
            {
                continue;
            }
            if (write != read)
            {
                *HandleSlot(write) = handle;
                NativeBlock.Copy(DataSlot(read), DataSlot(write), _stride);
                SetSlotOf(handle.Index, write);
            }
            write++;
        }
        SlotCount = write;
        _pendingFree.Clear();
    }

    public void CopyFrom(ComponentBuffer source)
    {
        while (_blockCount * BlockCapacity < source.SlotCount)
        {
            AddBlock();
        }
        var remaining = source.SlotCount;
        for (var block = 0; remaining > 0; block++)
        {
            var inBlock = remaining < BlockCapacity ? remaining : BlockCapacity;
            var from = (byte*)source._blocks[block];
            var to = (byte*)_blocks[block];
            NativeBlock.Copy(from, to, (long)inBlock * EntityHandle.SIZE);
            NativeBlock.Copy(from + BlockCapacity * EntityHandle.SIZE, to + BlockCapacity * EntityHandle.SIZE, (long)inBlock * _stride);
            remaining -= inBlock;
        }
        SlotCount = source.SlotCount;
        LiveCount = source.LiveCount;
        Revision++;
        _pendingFree.CopyFrom(source._pendingFree);

        if (_pages.Length < source._pages.Length)
        {
            Array.Resize(ref _pages, source._pages.Length);
        }
        for (var page = 0; page < _pages.Length; page++)
        {
            var from = page < source._pages.Length ? source._pages[page] : 0;
            if (from != 0)
            {
                if (_pages[page] == 0)
                {
                    _pages[page] = (nint)NativeBlock.Alloc(PageSize * sizeof(int));
                }
                NativeBlock.Copy((void*)from, (void*)_pages[page], PageSize * sizeof(int));
            }
            else if (_pages[page] != 0)
            {
                new Span<int>((void*)_pages[page], PageSize).Clear();
            }
        }
    }

    /// <summary>Drops every component without running hooks; used before a frame is read from a stream.</summary>
    public void Clear()
    {
        foreach (var page in _pages)
        {
            if (page != 0)
            {
                new Span<int>((void*)page, PageSize).Clear();
            }
        }
        SlotCount = 0;
        LiveCount = 0;
        Revision++;
        _pendingFree.Clear();
    }

    private void AddBlock()
    {
        if (_blockCount == _blocks.Length)
        {
            Array.Resize(ref _blocks, _blocks.Length == 0 ? 4 : _blocks.Length * 2);
        }
        _blocks[_blockCount++] = (nint)NativeBlock.Alloc((long)BlockCapacity * (EntityHandle.SIZE + _stride));
    }

    public void Free()
    {
        for (var i = 0; i < _blockCount; i++)
        {
            NativeBlock.Free((void*)_blocks[i]);
        }
        _blocks = [];
        _blockCount = 0;
        foreach (var page in _pages)
        {
            NativeBlock.Free((void*)page);
        }
        _pages = [];
        _pendingFree.Free();
        SlotCount = 0;
        LiveCount = 0;
    }
}
