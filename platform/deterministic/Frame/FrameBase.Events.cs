namespace Vallorin.Deterministic;

public abstract partial class FrameBase
{
    /// <summary>Whether an event with <paramref name="flags"/> may be raised on this frame: synced ones only on verified frames.</summary>
    public bool CanRaise(EventFlags flags) => (flags & EventFlags.Synced) == 0 || IsVerified;

    /// <summary>A pooled event object for a raiser to fill before <see cref="AddEvent"/>.</summary>
    public TEvent AcquireEvent<TEvent>() where TEvent : EventBase, new() => Context.EventPool.Acquire<TEvent>();

    /// <summary>Stamps the event with this frame's number and appends it to the context's collected events.</summary>
    public void AddEvent(EventBase ev)
    {
        ArgumentNullException.ThrowIfNull(ev);
        ev.Tick = Number;
        Context.Events.Add(ev);
    }
}
