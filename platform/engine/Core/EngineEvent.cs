/*
 * Keeps listeners in a list without checking for duplicates, so one added twice runs twice per
 * Invoke.
 */
namespace Vallorin.Engine;

/// <summary>A widget event (a button's click, a toggle's change): listeners run in the order added.</summary>
public class EngineEvent
{
    internal readonly List<Action> _listeners = [];

    public void AddListener(Action listener) => _listeners.Add(listener);

    public void RemoveListener(Action listener)
    {
        // Delegates match by target and method; removing A from A, B, A leaves A, B.
        var i = _listeners.LastIndexOf(listener);
        if (i >= 0) _listeners.RemoveAt(i);
    }

    public void RemoveAllListeners() => _listeners.Clear();

    public int ListenerCount => _listeners.Count;

    public void Invoke()
    {
        // Iterates over a copy, so listeners may add or remove entries meanwhile; such changes
        // count from the next Invoke.
        foreach (var l in _listeners.ToArray()) l();
    }
}

/// <summary>A widget event carrying one value.</summary>
public class EngineEvent<T>
{
    internal readonly List<Action<T>> _listeners = [];

    public void AddListener(Action<T> listener) => _listeners.Add(listener);

    public void RemoveListener(Action<T> listener)
    {
        var i = _listeners.LastIndexOf(listener);
        if (i >= 0) _listeners.RemoveAt(i);
    }

    public void RemoveAllListeners() => _listeners.Clear();

    public int ListenerCount => _listeners.Count;

    public void Invoke(T value)
    {
        // An exception from a listener reaches the caller and skips the remaining ones.
        foreach (var l in _listeners.ToArray()) l(value);
    }
}
