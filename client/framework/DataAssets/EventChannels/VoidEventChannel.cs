using Vallorin.Engine;

namespace Vallorin.Framework.DataAssets.EventChannels;

/// <summary>A channel without payload: early listeners, then listeners, then the attached playables.</summary>
public class VoidEventChannel : DataAsset
{
    private readonly ListenerList<Action> _action = new();
    private readonly ListenerList<Action> _earlyAction = new();

    public readonly List<Playable> playables = [];

    public event Action action
    {
        add => Register(value);
        remove => UnRegister(value);
    }

    public event Action earlyAction
    {
        add => EarlyRegister(value);
        remove => EarlyUnRegister(value);
    }

    public int ListenerCount => _action.Count;

    public int EarlyListenerCount => _earlyAction.Count;

    public void Register(Action listener) => _action.Add(listener);

    public void UnRegister(Action listener) => _action.Remove(listener);

    /// <summary>For cues that must sound before any ordinary listener reacts.</summary>
    public void EarlyRegister(Action listener) => _earlyAction.Add(listener);

    public void EarlyUnRegister(Action listener) => _earlyAction.Remove(listener);

    /// <summary>Listener failures are not caught: they end the raise and reach the caller.</summary>
    public void Raise()
    {
        foreach (var listener in _earlyAction.Snapshot()) listener();
        foreach (var listener in _action.Snapshot()) listener();
        foreach (var playable in playables.ToArray()) playable.Play();
    }
}
