namespace Vallorin.Deterministic;

/// <summary>
/// The process-wide callback subscriptions of every runner. Publishing reads a copy-on-write array, so
/// several matches may publish from their own threads and a handler may subscribe or unsubscribe freely
/// (a change takes effect from the next callback).
/// </summary>
public static class CallbackDispatcher
{
    private static readonly Lock Gate = new();
    private static readonly List<ISubscriberList> Lists = [];

    private interface ISubscriberList
    {
        void RemoveWhere(Func<CallbackSubscription, bool> predicate);
    }

    /// <summary>Calls <paramref name="handler"/> for every published callback of exactly type <typeparamref name="T"/>.</summary>
    /// <param name="owner">Optional holder, for <see cref="UnsubscribeAll"/>.</param>
    /// <param name="runner">Optional: only this runner's callbacks, ending with the runner.</param>
    /// <param name="once">End the subscription after its first call.</param>
    public static CallbackSubscription Subscribe<T>(object? owner, Action<T> handler, MatchRunner? runner = null, bool once = false)
        where T : CallbackBase
    {
        ArgumentNullException.ThrowIfNull(handler);
        var subscription = new CallbackSubscription<T>(owner, runner, once, handler);
        lock (Gate)
        {
            Subscribers<T>.EnsureListed();
            Volatile.Write(ref Subscribers<T>.Current, [.. Subscribers<T>.Current, subscription]);
        }
        return subscription;
    }

    /// <summary>Calls, in subscription order, every live subscription for <typeparamref name="T"/> that accepts the callback's runner.</summary>
    public static void Publish<T>(T callback) where T : CallbackBase
    {
        ArgumentNullException.ThrowIfNull(callback);
        foreach (var subscription in Volatile.Read(ref Subscribers<T>.Current))
        {
            if (!subscription.Accepts(callback))
            {
                continue;
            }
            if (subscription.Once)
            {
                End(subscription);
            }
            try
            {
                subscription.Invoke(callback);
            }
            // A faulty listener must not stop the session or the other listeners.
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Log.Error(e, $"{typeof(T).Name} listener failed");
            }
        }
    }

    /// <summary>Ends every subscription held by <paramref name="owner"/>.</summary>
    public static void UnsubscribeAll(object owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        RemoveWhere(s => ReferenceEquals(s.Owner, owner));
    }

    /// <summary>Ends every subscription; for tests and process restarts.</summary>
    public static void Reset() => RemoveWhere(static _ => true);

    internal static void EndRunner(MatchRunner runner) => RemoveWhere(s => ReferenceEquals(s.Runner, runner));

    internal static void End(CallbackSubscription subscription) => RemoveWhere(s => ReferenceEquals(s, subscription));

    private static void RemoveWhere(Func<CallbackSubscription, bool> predicate)
    {
        lock (Gate)
        {
            foreach (var list in Lists)
            {
                list.RemoveWhere(predicate);
            }
        }
    }

    private sealed class Subscribers<T> : ISubscriberList where T : CallbackBase
    {
        public static CallbackSubscription<T>[] Current = [];
        private static bool _listed;

        // Called under the gate.
        public static void EnsureListed()
        {
            if (!_listed)
            {
                _listed = true;
                Lists.Add(new Subscribers<T>());
            }
        }

        public void RemoveWhere(Func<CallbackSubscription, bool> predicate)
        {
            var current = Current;
            if (!Array.Exists(current, s => predicate(s)))
            {
                return;
            }
            foreach (var subscription in current)
            {
                if (predicate(subscription))
                {
                    subscription.Deactivate();
                }
            }
            Volatile.Write(ref Current, Array.FindAll(current, s => s.IsActive));
        }
    }
}
