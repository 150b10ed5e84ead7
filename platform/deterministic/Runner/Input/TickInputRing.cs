namespace Vallorin.Deterministic;

/// <summary>
/// Input sets for a sliding range of ticks, indexed by tick modulo the capacity. A set of an older tick that
/// shares the index is reused, so callers keep the range they use within <see cref="Capacity"/> ticks.
/// </summary>
internal sealed class TickInputRing
{
    private readonly int _slotCount;
    private TickInputSet[] _sets;

    public TickInputRing(int capacity, int slotCount)
    {
        _slotCount = slotCount;
        _sets = new TickInputSet[capacity];
        for (var i = 0; i < capacity; i++)
        {
            _sets[i] = new TickInputSet(slotCount);
        }
    }

    public int Capacity => _sets.Length;

    /// <summary>The set holding <paramref name="tick"/>, or null when it was never begun or was overwritten.</summary>
    public TickInputSet? Find(int tick)
    {
        var set = _sets[Index(tick)];
        return set.Tick == tick ? set : null;
    }

    /// <summary>The set for <paramref name="tick"/>, begun empty unless it already holds that tick.</summary>
    public TickInputSet GetOrBegin(int tick)
    {
        var set = _sets[Index(tick)];
        if (set.Tick != tick)
        {
            set.Begin(tick);
        }
        return set;
    }

    /// <summary>The set for <paramref name="tick"/>, begun empty whatever it held.</summary>
    public TickInputSet Begin(int tick)
    {
        var set = _sets[Index(tick)];
        set.Begin(tick);
        return set;
    }

    /// <summary>Grows the ring, keeping the sets it holds, until ticks <paramref name="first"/> to <paramref name="last"/> fit at once.</summary>
    public void EnsureCovers(int first, int last)
    {
        var needed = (long)last - first + 1;
        if (needed <= _sets.Length)
        {
            return;
        }
        var capacity = _sets.Length;
        while (capacity < needed)
        {
            capacity *= 2;
        }
        var old = _sets;
        _sets = new TickInputSet[capacity];
        foreach (var set in old)
        {
            if (set.Tick >= first && set.Tick <= last)
            {
                _sets[Index(set.Tick)] = set;
            }
        }
        for (var i = 0; i < capacity; i++)
        {
            _sets[i] ??= new TickInputSet(_slotCount);
        }
    }

    public void Clear()
    {
        foreach (var set in _sets)
        {
            set.Clear();
        }
    }

    private int Index(int tick) => (int)((uint)tick % (uint)_sets.Length);
}
