namespace Vallorin.Deterministic;

/// <summary>
/// A base for client code that reacts to the runner's game and scene callbacks: override the hooks, then
/// <see cref="Attach"/>. Every hook does nothing by default.
/// </summary>
public abstract class DeterministicCallbacks
{
    private readonly List<CallbackSubscription> _subscriptions = [];

    /// <summary>False again once detached or once the runner it was attached to has shut down.</summary>
    public bool IsAttached => _subscriptions.Exists(s => s.IsActive);

    /// <summary>Subscribes every hook, to one runner's callbacks or, with no runner, to every runner's.</summary>
    public void Attach(MatchRunner? runner = null)
    {
        if (IsAttached)
        {
            throw new InvalidOperationException($"{GetType().Name} is already attached.");
        }
        _subscriptions.Clear();
        _subscriptions.Add(CallbackDispatcher.Subscribe<CallbackGameStarted>(this, c => OnGameStarted(c.Game, c.IsResync), runner));
        _subscriptions.Add(CallbackDispatcher.Subscribe<CallbackGameResynced>(this, c => OnGameResync(c.Game), runner));
        _subscriptions.Add(CallbackDispatcher.Subscribe<CallbackGameDestroyed>(this, c => OnGameDestroyed(c.Game), runner));
        _subscriptions.Add(CallbackDispatcher.Subscribe<CallbackChecksumError>(this, c => OnChecksumError(c.Game, c.Tick), runner));
        _subscriptions.Add(CallbackDispatcher.Subscribe<CallbackUpdateView>(this, c => OnUpdateView(c.Game), runner));
        _subscriptions.Add(CallbackDispatcher.Subscribe<CallbackSceneLoadBegin>(this, c => OnSceneLoadBegin(c.Game, c.SceneName), runner));
        _subscriptions.Add(CallbackDispatcher.Subscribe<CallbackSceneLoadDone>(this, c => OnSceneLoadDone(c.Game, c.SceneName), runner));
        _subscriptions.Add(CallbackDispatcher.Subscribe<CallbackSceneUnloadBegin>(this, c => OnSceneUnloadBegin(c.Game, c.SceneName), runner));
        _subscriptions.Add(CallbackDispatcher.Subscribe<CallbackSceneUnloadDone>(this, c => OnSceneUnloadDone(c.Game, c.SceneName), runner));
    }

    public void Detach()
    {
        foreach (var subscription in _subscriptions)
        {
            subscription.Dispose();
        }
        _subscriptions.Clear();
    }

    protected virtual void OnGameStarted(DeterministicGame game, bool isResync)
    {
    }

    protected virtual void OnGameResync(DeterministicGame game)
    {
    }

    protected virtual void OnGameDestroyed(DeterministicGame game)
    {
    }

    protected virtual void OnChecksumError(DeterministicGame game, int tick)
    {
    }

    protected virtual void OnUpdateView(DeterministicGame game)
    {
    }

    protected virtual void OnSceneLoadBegin(DeterministicGame game, string sceneName)
    {
    }

    protected virtual void OnSceneLoadDone(DeterministicGame game, string sceneName)
    {
    }

    protected virtual void OnSceneUnloadBegin(DeterministicGame game, string sceneName)
    {
    }

    protected virtual void OnSceneUnloadDone(DeterministicGame game, string sceneName)
    {
    }
}
