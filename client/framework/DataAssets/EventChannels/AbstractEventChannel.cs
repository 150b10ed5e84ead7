using Vallorin.Engine;

namespace Vallorin.Framework.DataAssets.EventChannels;

/// <summary>A channel with a payload: listeners, then the optional "occurred" channel, then the attached playables.</summary>
public abstract class AbstractEventChannel<T> : DataAsset
{
    private readonly ListenerList<Action<T>> _action = new();

    public VoidEventChannel? eventOccuredEventChannel;

    public readonly List<Playable> playables = [];

    public event Action<T> action
    {
        add => Register(value);
        remove => UnRegister(value);
    }

    public int ListenerCount => _action.Count;

    public void Register(Action<T> listener) => _action.Add(listener);

    public void UnRegister(Action<T> listener) => _action.Remove(listener);

    /// <summary>Listener failures are not caught: they end the raise and reach the caller.</summary>
    public virtual void Raise(T value)
    {
        foreach (var listener in _action.Snapshot()) listener(value);
        if (eventOccuredEventChannel.Exists()) eventOccuredEventChannel.Raise();
        foreach (var playable in playables.ToArray()) playable.Play();
    }
}
