namespace Vallorin.Deterministic;

/// <summary>
/// A filter by component sets, yielding entities only; same walk rules as <see cref="Filter{T1}"/>.
/// </summary>
public unsafe struct EntityFilter
{
    private readonly EntityStore _store;
    private readonly ComponentSet _include;
    private readonly ComponentSet _exclude;
    private readonly int _end;
    private readonly uint _serialLimit;
    private int _index;

    internal EntityFilter(FrameBase frame, in ComponentSet include, in ComponentSet exclude)
    {
        _store = frame.Entities;
        _include = include;
        _exclude = exclude;
        _end = _store.Count;
        _serialLimit = _store.NextSerial;
        _index = 0;
    }

    public bool Next(out EntityHandle entity) => Advance(_store, ref _index, _end, _serialLimit, _include, _exclude, null, out entity);

    /// <summary>
    /// Moves to the least index above <paramref name="index"/> and below <paramref name="end"/> whose entity lives,
    /// existed when the walk began and matches the sets, as they all are now. <paramref name="sparse"/>, when given,
    /// is the storage of an included component: every match has a slot there, so when it holds few slots they are
    /// searched instead of every entity slot, with the same answer.
    /// </summary>
    internal static bool Advance(EntityStore store, ref int index, int end, uint serialLimit, in ComponentSet include,
        in ComponentSet exclude, ComponentBuffer? sparse, out EntityHandle entity)
    {
        // Each search of the slots looks at all of them and a walk makes one per match, so a walk by n slots costs
        // about n * n slot looks: they are searched only while that is below one pass over the entity slots left,
        // each of which costs a few slot looks.
        var next = sparse is not null && (long)sparse.SlotCount * sparse.SlotCount < (end - index) * SlotLooksPerRecord
            ? SearchSlots(store, sparse, index, end, serialLimit, include, exclude)
            : SearchRecords(store, index, end, serialLimit, include, exclude);
        if (next < end)
        {
            index = next;
            entity = new EntityHandle(next, store.Record(next)->Version);
            return true;
        }
        index = end;
        entity = EntityHandle.None;
        return false;
    }

    private const long SlotLooksPerRecord = 4;

    private static int SearchRecords(EntityStore store, int index, int end, uint serialLimit, in ComponentSet include, in ComponentSet exclude)
    {
        while (++index < end)
        {
            if (IsMatch(store.Record(index), serialLimit, include, exclude))
            {
                return index;
            }
        }
        return end;
    }

    // Slots hold their entities in no particular index order, and a slot emptied this tick holds none.
    private static int SearchSlots(EntityStore store, ComponentBuffer sparse, int index, int end, uint serialLimit, in ComponentSet include,
        in ComponentSet exclude)
    {
        var best = end;
        var slots = sparse.SlotCount;
        for (var slot = 0; slot < slots; slot++)
        {
            var candidate = sparse.EntityAt(slot).Index;
            if (candidate > index && candidate < best && IsMatch(store.Record(candidate), serialLimit, include, exclude))
            {
                best = candidate;
            }
        }
        return best;
    }

    private static bool IsMatch(EntityRecord* record, uint serialLimit, in ComponentSet include, in ComponentSet exclude) =>
        record->IsAlive && record->Serial < serialLimit && record->Components.Matches(include, exclude);
}
