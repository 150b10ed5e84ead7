namespace Quantum.Core;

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
        _stride = info.Size;
    }

    public ComponentTypeInfo Info { get; }

    /// <summary>Slots in use, including those removed this tick and not yet compacted.</summary>
    public int SlotCount { get; private set; }

    /// <summary>Components currently on live entities.</summary>
    public int LiveCount { get; private set; }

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
        *HandleSlot(slot) = entity;
        var data = DataSlot(slot);
        new Span<byte>(data, _stride).Clear();
        SetSlotOf(entity.Index, slot);
        return data;
    }

    /// <summary>
    /// Detaches the component from its entity at once; the memory stays readable until
    /// <see cref="CommitRemoved"/> reuses it at the end of the tick.
    /// </summary>
    public void* Detach(int entityIndex)
    {
        var slot = SlotOf(entityIndex);
        ((int*)_pages[entityIndex >> PageShift])[entityIndex & (PageSize - 1)] = 0;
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

    /// <summary>Closes the holes left by this tick's removals, moving the later components down in order.</summary>
    public void CommitRemoved()
    {
        if (_pendingFree.Count == 0)
        {
            return;
        }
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
