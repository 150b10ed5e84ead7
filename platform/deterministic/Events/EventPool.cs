namespace Vallorin.Deterministic;

/// <summary>Reusable event objects of one frame context, per event type.</summary>
public sealed class EventPool
{
    private static int _nextSlot;
    private readonly List<Stack<EventBase>> _free = [];

    /// <summary>A fresh or recycled event of type <typeparamref name="TEvent"/>; two calls give two objects.</summary>
    public TEvent Acquire<TEvent>() where TEvent : EventBase, new()
    {
        var slot = Slot<TEvent>.Index;
        if (slot < _free.Count && _free[slot].TryPop(out var pooled))
        {
            return (TEvent)pooled;
        }
        return new TEvent { PoolSlot = slot };
    }

    /// <summary>Returns <paramref name="ev"/> for reuse; its fields keep their values until it is acquired again.</summary>
    public void Release(EventBase ev)
    {
        ArgumentNullException.ThrowIfNull(ev);
        if (ev.PoolSlot < 0)
        {
            return;
        }
        while (_free.Count <= ev.PoolSlot)
        {
            _free.Add(new Stack<EventBase>());
        }
        ev.Game = null;
        _free[ev.PoolSlot].Push(ev);
    }

    private static class Slot<TEvent>
    {
        public static readonly int Index = Interlocked.Increment(ref _nextSlot) - 1;
    }
}
