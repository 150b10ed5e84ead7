namespace Quantum.Core;

/// <summary>
/// Input sets for a sliding range of ticks, indexed by tick modulo the capacity. A set of an older tick that
/// shares the index is reused, so callers keep the range they use within <see cref="Capacity"/> ticks.
/// </summary>
internal sealed class TickInputRing
{
    private readonly TickInputSet[] _sets;

    public TickInputRing(int capacity, int slotCount)
    {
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

    public void Clear()
    {
        foreach (var set in _sets)
        {
            set.Clear();
        }
    }

    private int Index(int tick) => (int)((uint)tick % (uint)_sets.Length);
}
