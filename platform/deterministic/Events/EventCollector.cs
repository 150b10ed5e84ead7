namespace Vallorin.Deterministic;

/// <summary>
/// The events raised by the ticks a runner simulated since the last delivery. Delivery hands them out in tick
/// order, and within a tick in raise order, then returns them to the pool.
/// </summary>
public sealed class EventCollector
{
    private readonly List<EventBase> _events = [];
    private readonly EventPool _pool;

    public EventCollector(EventPool pool) => _pool = pool ?? throw new ArgumentNullException(nameof(pool));

    public int Count => _events.Count;

    public EventBase this[int index] => _events[index];

    internal void Add(EventBase ev) => _events.Add(ev);

    /// <summary>
    /// Calls <paramref name="handler"/> for every collected event that has any of <paramref name="deliverFlags"/>
    /// (client or server), then recycles all collected events.
    /// </summary>
    public void Deliver(EventFlags deliverFlags, Action<EventBase> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        DeliverThenRelease(deliverFlags, handler, keep: null);
    }

    /// <summary>
    /// As <see cref="Deliver(EventFlags, Action{EventBase})"/>, then offers every collected event (delivered or not) to
    /// <paramref name="keep"/>: those it keeps leave this collector without being recycled, the others are recycled.
    /// </summary>
    public void Deliver(EventFlags deliverFlags, Action<EventBase> handler, Func<EventBase, bool> keep)
    {
        ArgumentNullException.ThrowIfNull(handler);
        ArgumentNullException.ThrowIfNull(keep);
        DeliverThenRelease(deliverFlags, handler, keep);
    }

    private void DeliverThenRelease(EventFlags deliverFlags, Action<EventBase> handler, Func<EventBase, bool>? keep)
    {
        SortByTickStable();
        try
        {
            foreach (var ev in _events)
            {
                if ((ev.Flags & deliverFlags) != 0)
                {
                    handler(ev);
                }
            }
        }
        finally
        {
            foreach (var ev in _events)
            {
                if (keep is null || !keep(ev))
                {
                    _pool.Release(ev);
                }
            }
            _events.Clear();
        }
    }

    /// <summary>Drops every collected event without delivering it.</summary>
    public void Clear()
    {
        foreach (var ev in _events)
        {
            _pool.Release(ev);
        }
        _events.Clear();
    }

    // Ticks are nearly always appended in order, so an insertion sort is linear in practice and stable.
    private void SortByTickStable()
    {
        for (var i = 1; i < _events.Count; i++)
        {
            var current = _events[i];
            var j = i - 1;
            while (j >= 0 && _events[j].Tick > current.Tick)
            {
                _events[j + 1] = _events[j];
                j--;
            }
            _events[j + 1] = current;
        }
    }
}
