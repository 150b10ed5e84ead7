namespace Quantum.Core;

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

    public bool Next(out EntityHandle entity) => Advance(_store, ref _index, _end, _serialLimit, _include, _exclude, out entity);

    internal static bool Advance(EntityStore store, ref int index, int end, uint serialLimit, in ComponentSet include,
        in ComponentSet exclude, out EntityHandle entity)
    {
        while (++index < end)
        {
            var record = store.Record(index);
            if (record->IsAlive && record->Serial < serialLimit && record->Components.Matches(include, exclude))
            {
                entity = new EntityHandle(index, record->Version);
                return true;
            }
        }
        index = end;
        entity = EntityHandle.None;
        return false;
    }
}
