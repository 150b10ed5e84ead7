namespace Vallorin.Deterministic;

/// <summary>
/// Client-side delivery of simulation events to subscribers by event type. A subscription ends when its owner
/// is no longer alive (as the owner-liveness callback answers), when it is disposed, or after its first call
/// when it was made with <c>once</c>.
/// </summary>
public sealed class EventDispatcher
{
    private readonly Dictionary<Type, List<EventSubscription>> _byType = [];
    private readonly List<List<EventSubscription>> _lists = [];
    private readonly Func<object, bool> _isOwnerAlive;
    private readonly Func<object, bool> _isOwnerActiveAndEnabled;
    private int _publishDepth;

    /// <param name="isOwnerAlive">Whether an owner still exists; by default every owner lives until unsubscribed.</param>
    /// <param name="isOwnerActiveAndEnabled">Whether an owner is shown; consulted for subscriptions that ask for it.</param>
    public EventDispatcher(Func<object, bool>? isOwnerAlive = null, Func<object, bool>? isOwnerActiveAndEnabled = null)
    {
        _isOwnerAlive = isOwnerAlive ?? (static _ => true);
        _isOwnerActiveAndEnabled = isOwnerActiveAndEnabled ?? (static _ => true);
    }

    public EventSubscription Subscribe<TEvent>(object owner, Action<TEvent> handler, bool onlyIfActiveAndEnabled = false,
        bool once = false) where TEvent : EventBase
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(handler);
        var subscription = new EventSubscription(typeof(TEvent), owner, ev => handler((TEvent)ev),
            onlyIfActiveAndEnabled, once);
        if (!_byType.TryGetValue(typeof(TEvent), out var list))
        {
            list = [];
            _byType.Add(typeof(TEvent), list);
            _lists.Add(list);
        }
        list.Add(subscription);
        return subscription;
    }

    /// <summary>Ends every subscription held by <paramref name="owner"/>.</summary>
    public void UnsubscribeAll(object owner)
    {
        foreach (var list in _lists)
        {
            foreach (var subscription in list)
            {
                if (ReferenceEquals(subscription.Owner, owner))
                {
                    subscription.IsActive = false;
                }
            }
            if (_publishDepth == 0)
            {
                list.RemoveAll(static s => !s.IsActive);
            }
        }
    }

    /// <summary>Calls, in subscription order, every live subscription for the event's exact type.</summary>
    public void Publish(EventBase ev)
    {
        ArgumentNullException.ThrowIfNull(ev);
        if (!_byType.TryGetValue(ev.GetType(), out var list))
        {
            return;
        }
        // Subscriptions made by a handler start with the next event.
        var count = list.Count;
        var anyEnded = false;
        _publishDepth++;
        try
        {
            PublishTo(list, count, ev, ref anyEnded);
        }
        finally
        {
            _publishDepth--;
        }
        if (anyEnded && _publishDepth == 0)
        {
            list.RemoveAll(static s => !s.IsActive);
        }
    }

    private void PublishTo(List<EventSubscription> list, int count, EventBase ev, ref bool anyEnded)
    {
        for (var i = 0; i < count; i++)
        {
            var subscription = list[i];
            if (!subscription.IsActive)
            {
                anyEnded = true;
                continue;
            }
            if (!_isOwnerAlive(subscription.Owner))
            {
                subscription.IsActive = false;
                anyEnded = true;
                continue;
            }
            if (subscription.OnlyIfActiveAndEnabled && !_isOwnerActiveAndEnabled(subscription.Owner))
            {
                continue;
            }
            if (subscription.Once)
            {
                subscription.IsActive = false;
                anyEnded = true;
            }
            subscription.Invoke(ev);
        }
    }

    // Ended subscriptions are dropped from the lists outside of any publish, so handlers may end them freely.
    internal static void Remove(EventSubscription subscription) => subscription.IsActive = false;
}

/// <summary>One subscription of an <see cref="EventDispatcher"/>; disposing it ends it.</summary>
public sealed class EventSubscription : IDisposable
{
    private readonly Action<EventBase> _handler;

    internal EventSubscription(Type eventType, object owner, Action<EventBase> handler,
        bool onlyIfActiveAndEnabled, bool once)
    {
        EventType = eventType;
        Owner = owner;
        _handler = handler;
        OnlyIfActiveAndEnabled = onlyIfActiveAndEnabled;
        Once = once;
    }

    public Type EventType { get; }

    public object Owner { get; }

    public bool OnlyIfActiveAndEnabled { get; }

    public bool Once { get; }

    public bool IsActive { get; internal set; } = true;

    internal void Invoke(EventBase ev) => _handler(ev);

    public void Dispose() => EventDispatcher.Remove(this);
}
