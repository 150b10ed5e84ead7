namespace Vallorin.Engine;

/// <summary>
/// Process-wide game state (queues, one-time "has loaded" flags, singletons) kept per engine, so a test that makes a
/// fresh engine starts from a clean slate and several clients can run in one process.
/// </summary>
public sealed class EngineContext
{
    private readonly Dictionary<Type, object> _values = [];

    /// <summary>The instance of T for this engine, made on first use.</summary>
    public T Get<T>(Func<T> create) where T : class
    {
        if (_values.TryGetValue(typeof(T), out var v)) return (T)v;
        var made = create();
        _values[typeof(T)] = made;
        return made;
    }

    public T Get<T>() where T : class, new() => Get(() => new T());

    public void Set<T>(T value) where T : class => _values[typeof(T)] = value;

    public bool TryGet<T>(out T value) where T : class
    {
        var found = _values.TryGetValue(typeof(T), out var v);
        value = found ? (T)v! : null!;
        return found;
    }

    public void Remove<T>() => _values.Remove(typeof(T));
}
