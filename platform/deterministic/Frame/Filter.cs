namespace Vallorin.Deterministic;

/// <summary>
/// Walks, in ascending entity index, the entities that have every included component and none of the
/// excluded ones. The walk covers the indices present when it started; an entity destroyed or changed before
/// its turn is skipped, and one created during the walk is not visited. A struct: walking allocates nothing.
/// </summary>
public unsafe struct Filter<T1>
    where T1 : unmanaged, IComponent
{
    private readonly EntityStore _store;
    private readonly ComponentBuffer _b1;
    private readonly int _end;
    private readonly uint _serialLimit;
    private ComponentSet _include;
    private ComponentSet _exclude;
    private int _index;

    // Every match has each included component, so the walk may go by the buffer with the fewest.
    private readonly ComponentBuffer Sparsest => _b1;

    internal Filter(FrameBase frame, in ComponentSet without)
    {
        _store = frame.Entities;
        _b1 = frame.BufferOf<T1>();
        _include.Add(_b1.Info.Id);
        _exclude = without;
        _end = _store.Count;
        _serialLimit = _store.NextSerial;
        _index = 0;
    }

    /// <summary>This filter, also excluding entities that have <typeparamref name="TWithout"/>; call before walking.</summary>
    public readonly Filter<T1> Without<TWithout>() where TWithout : unmanaged, IComponent
    {
        var copy = this;
        copy._exclude.Add<TWithout>();
        return copy;
    }

    /// <summary>The next matching entity with pointers to its components, valid for the rest of the tick (and so handed out).</summary>
    public bool NextUnsafe(out EntityHandle entity, out T1* c1)
    {
        if (EntityFilter.Advance(_store, ref _index, _end, _serialLimit, _include, _exclude, Sparsest, out entity))
        {
            c1 = (T1*)_b1.HandOut(entity.Index);
            return true;
        }
        c1 = null;
        return false;
    }

    /// <summary>The next matching entity with copies of its components.</summary>
    public bool Next(out EntityHandle entity, out T1 c1)
    {
        if (Next(out entity))
        {
            c1 = *(T1*)_b1.Find(entity.Index);
            return true;
        }
        c1 = default;
        return false;
    }

    /// <summary>The next matching entity.</summary>
    public bool Next(out EntityHandle entity)
        => EntityFilter.Advance(_store, ref _index, _end, _serialLimit, _include, _exclude, Sparsest, out entity);
}

/// <summary>
/// Walks, in ascending entity index, the entities that have every included component and none of the
/// excluded ones. The walk covers the indices present when it started; an entity destroyed or changed before
/// its turn is skipped, and one created during the walk is not visited. A struct: walking allocates nothing.
/// </summary>
public unsafe struct Filter<T1, T2>
    where T1 : unmanaged, IComponent
    where T2 : unmanaged, IComponent
{
    private readonly EntityStore _store;
    private readonly ComponentBuffer _b1;
    private readonly ComponentBuffer _b2;
    private readonly int _end;
    private readonly uint _serialLimit;
    private ComponentSet _include;
    private ComponentSet _exclude;
    private int _index;

    // Every match has each included component, so the walk may go by the buffer with the fewest.
    private readonly ComponentBuffer Sparsest => ComponentBuffer.Sparsest(_b1, _b2);

    internal Filter(FrameBase frame, in ComponentSet without)
    {
        _store = frame.Entities;
        _b1 = frame.BufferOf<T1>();
        _include.Add(_b1.Info.Id);
        _b2 = frame.BufferOf<T2>();
        _include.Add(_b2.Info.Id);
        _exclude = without;
        _end = _store.Count;
        _serialLimit = _store.NextSerial;
        _index = 0;
    }

    /// <summary>This filter, also excluding entities that have <typeparamref name="TWithout"/>; call before walking.</summary>
    public readonly Filter<T1, T2> Without<TWithout>() where TWithout : unmanaged, IComponent
    {
        var copy = this;
        copy._exclude.Add<TWithout>();
        return copy;
    }

    /// <summary>The next matching entity with pointers to its components, valid for the rest of the tick (and so handed out).</summary>
    public bool NextUnsafe(out EntityHandle entity, out T1* c1, out T2* c2)
    {
        if (EntityFilter.Advance(_store, ref _index, _end, _serialLimit, _include, _exclude, Sparsest, out entity))
        {
            c1 = (T1*)_b1.HandOut(entity.Index);
            c2 = (T2*)_b2.HandOut(entity.Index);
            return true;
        }
        c1 = null;
        c2 = null;
        return false;
    }

    /// <summary>The next matching entity with copies of its components.</summary>
    public bool Next(out EntityHandle entity, out T1 c1, out T2 c2)
    {
        if (Next(out entity))
        {
            c1 = *(T1*)_b1.Find(entity.Index);
            c2 = *(T2*)_b2.Find(entity.Index);
            return true;
        }
        c1 = default;
        c2 = default;
        return false;
    }

    /// <summary>The next matching entity.</summary>
    public bool Next(out EntityHandle entity)
        => EntityFilter.Advance(_store, ref _index, _end, _serialLimit, _include, _exclude, Sparsest, out entity);
}

/// <summary>
/// Walks, in ascending entity index, the entities that have every included component and none of the
/// excluded ones. The walk covers the indices present when it started; an entity destroyed or changed before
/// its turn is skipped, and one created during the walk is not visited. A struct: walking allocates nothing.
/// </summary>
public unsafe struct Filter<T1, T2, T3>
    where T1 : unmanaged, IComponent
    where T2 : unmanaged, IComponent
    where T3 : unmanaged, IComponent
{
    private readonly EntityStore _store;
    private readonly ComponentBuffer _b1;
    private readonly ComponentBuffer _b2;
    private readonly ComponentBuffer _b3;
    private readonly int _end;
    private readonly uint _serialLimit;
    private ComponentSet _include;
    private ComponentSet _exclude;
    private int _index;

    // Every match has each included component, so the walk may go by the buffer with the fewest.
    private readonly ComponentBuffer Sparsest => ComponentBuffer.Sparsest(ComponentBuffer.Sparsest(_b1, _b2), _b3);

    internal Filter(FrameBase frame, in ComponentSet without)
    {
        _store = frame.Entities;
        _b1 = frame.BufferOf<T1>();
        _include.Add(_b1.Info.Id);
        _b2 = frame.BufferOf<T2>();
        _include.Add(_b2.Info.Id);
        _b3 = frame.BufferOf<T3>();
        _include.Add(_b3.Info.Id);
        _exclude = without;
        _end = _store.Count;
        _serialLimit = _store.NextSerial;
        _index = 0;
    }

    /// <summary>This filter, also excluding entities that have <typeparamref name="TWithout"/>; call before walking.</summary>
    public readonly Filter<T1, T2, T3> Without<TWithout>() where TWithout : unmanaged, IComponent
    {
        var copy = this;
        copy._exclude.Add<TWithout>();
        return copy;
    }

    /// <summary>The next matching entity with pointers to its components, valid for the rest of the tick (and so handed out).</summary>
    public bool NextUnsafe(out EntityHandle entity, out T1* c1, out T2* c2, out T3* c3)
    {
        if (EntityFilter.Advance(_store, ref _index, _end, _serialLimit, _include, _exclude, Sparsest, out entity))
        {
            c1 = (T1*)_b1.HandOut(entity.Index);
            c2 = (T2*)_b2.HandOut(entity.Index);
            c3 = (T3*)_b3.HandOut(entity.Index);
            return true;
        }
        c1 = null;
        c2 = null;
        c3 = null;
        return false;
    }

    /// <summary>The next matching entity with copies of its components.</summary>
    public bool Next(out EntityHandle entity, out T1 c1, out T2 c2, out T3 c3)
    {
        if (Next(out entity))
        {
            c1 = *(T1*)_b1.Find(entity.Index);
            c2 = *(T2*)_b2.Find(entity.Index);
            c3 = *(T3*)_b3.Find(entity.Index);
            return true;
        }
        c1 = default;
        c2 = default;
        c3 = default;
        return false;
    }

    /// <summary>The next matching entity.</summary>
    public bool Next(out EntityHandle entity)
        => EntityFilter.Advance(_store, ref _index, _end, _serialLimit, _include, _exclude, Sparsest, out entity);
}

/// <summary>
/// Walks, in ascending entity index, the entities that have every included component and none of the
/// excluded ones. The walk covers the indices present when it started; an entity destroyed or changed before
/// its turn is skipped, and one created during the walk is not visited. A struct: walking allocates nothing.
/// </summary>
public unsafe struct Filter<T1, T2, T3, T4>
    where T1 : unmanaged, IComponent
    where T2 : unmanaged, IComponent
    where T3 : unmanaged, IComponent
    where T4 : unmanaged, IComponent
{
    private readonly EntityStore _store;
    private readonly ComponentBuffer _b1;
    private readonly ComponentBuffer _b2;
    private readonly ComponentBuffer _b3;
    private readonly ComponentBuffer _b4;
    private readonly int _end;
    private readonly uint _serialLimit;
    private ComponentSet _include;
    private ComponentSet _exclude;
    private int _index;

    // Every match has each included component, so the walk may go by the buffer with the fewest.
    private readonly ComponentBuffer Sparsest => ComponentBuffer.Sparsest(ComponentBuffer.Sparsest(ComponentBuffer.Sparsest(_b1, _b2), _b3), _b4);

    internal Filter(FrameBase frame, in ComponentSet without)
    {
        _store = frame.Entities;
        _b1 = frame.BufferOf<T1>();
        _include.Add(_b1.Info.Id);
        _b2 = frame.BufferOf<T2>();
        _include.Add(_b2.Info.Id);
        _b3 = frame.BufferOf<T3>();
        _include.Add(_b3.Info.Id);
        _b4 = frame.BufferOf<T4>();
        _include.Add(_b4.Info.Id);
        _exclude = without;
        _end = _store.Count;
        _serialLimit = _store.NextSerial;
        _index = 0;
    }

    /// <summary>This filter, also excluding entities that have <typeparamref name="TWithout"/>; call before walking.</summary>
    public readonly Filter<T1, T2, T3, T4> Without<TWithout>() where TWithout : unmanaged, IComponent
    {
        var copy = this;
        copy._exclude.Add<TWithout>();
        return copy;
    }

    /// <summary>The next matching entity with pointers to its components, valid for the rest of the tick (and so handed out).</summary>
    public bool NextUnsafe(out EntityHandle entity, out T1* c1, out T2* c2, out T3* c3, out T4* c4)
    {
        if (EntityFilter.Advance(_store, ref _index, _end, _serialLimit, _include, _exclude, Sparsest, out entity))
        {
            c1 = (T1*)_b1.HandOut(entity.Index);
            c2 = (T2*)_b2.HandOut(entity.Index);
            c3 = (T3*)_b3.HandOut(entity.Index);
            c4 = (T4*)_b4.HandOut(entity.Index);
            return true;
        }
        c1 = null;
        c2 = null;
        c3 = null;
        c4 = null;
        return false;
    }

    /// <summary>The next matching entity with copies of its components.</summary>
    public bool Next(out EntityHandle entity, out T1 c1, out T2 c2, out T3 c3, out T4 c4)
    {
        if (Next(out entity))
        {
            c1 = *(T1*)_b1.Find(entity.Index);
            c2 = *(T2*)_b2.Find(entity.Index);
            c3 = *(T3*)_b3.Find(entity.Index);
            c4 = *(T4*)_b4.Find(entity.Index);
            return true;
        }
        c1 = default;
        c2 = default;
        c3 = default;
        c4 = default;
        return false;
    }

    /// <summary>The next matching entity.</summary>
    public bool Next(out EntityHandle entity)
        => EntityFilter.Advance(_store, ref _index, _end, _serialLimit, _include, _exclude, Sparsest, out entity);
}
