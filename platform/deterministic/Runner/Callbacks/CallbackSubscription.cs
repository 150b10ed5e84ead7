namespace Vallorin.Deterministic;

/// <summary>A subscription of <see cref="CallbackDispatcher"/>; disposing it ends it.</summary>
public abstract class CallbackSubscription : IDisposable
{
    private protected CallbackSubscription(object? owner, MatchRunner? runner, bool once)
    {
        Owner = owner;
        Runner = runner;
        Once = once;
    }

    /// <summary>Who holds the subscription, for <see cref="CallbackDispatcher.UnsubscribeAll"/>; may be null.</summary>
    public object? Owner { get; }

    /// <summary>When set, only that runner's callbacks arrive, and the subscription ends when the runner shuts down.</summary>
    public MatchRunner? Runner { get; }

    public bool Once { get; }

    public bool IsActive { get; private set; } = true;

    public abstract Type CallbackType { get; }

    public void Dispose() => CallbackDispatcher.End(this);

    internal void Deactivate() => IsActive = false;

    internal bool Accepts(CallbackBase callback) => IsActive && (Runner is null || ReferenceEquals(callback.Game.Runner, Runner));
}

internal sealed class CallbackSubscription<T>(object? owner, MatchRunner? runner, bool once, Action<T> handler)
    : CallbackSubscription(owner, runner, once) where T : CallbackBase
{
    public override Type CallbackType => typeof(T);

    public void Invoke(T callback) => handler(callback);
}
