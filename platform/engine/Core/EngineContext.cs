namespace Vallorin.Engine;

/// <summary>
/// Process-wide game state (queues, one-time "has loaded" flags, singletons) kept per engine, so a test that makes a
/// fresh engine starts from a clean slate and several clients can run in one process.
/// </summary>
public sealed class EngineContext
{
    // One slot per type, found by an index the type takes once per process: views ask for their match's context
    // thousands of times a frame, and an array read is far cheaper than a lookup by type.
    private object?[] _slots = [];

    // Stands for a value set to null, so a slot's null still means "nothing here".
    private static readonly object NullValue = new();

    private static int _typesSeen;

    private static class Slot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref _typesSeen) - 1;
    }

    /// <summary>The instance of T for this engine, made on first use.</summary>
    public T Get<T>(Func<T> create) where T : class
    {
        var i = Slot<T>.Index;
        var slots = _slots;
        if ((uint)i < (uint)slots.Length && slots[i] is { } v) return Unwrap<T>(v);
        var made = create();
        Set(made);
        return made;
    }

    public T Get<T>() where T : class, new() => Get(() => new T());

    public void Set<T>(T value) where T : class
    {
        var i = Slot<T>.Index;
        if (i >= _slots.Length) Array.Resize(ref _slots, Math.Max(i + 1, _slots.Length * 2));
        _slots[i] = value ?? NullValue;
    }

    public bool TryGet<T>(out T value) where T : class
    {
        var i = Slot<T>.Index;
        if ((uint)i < (uint)_slots.Length && _slots[i] is { } v)
        {
            value = Unwrap<T>(v);
            return true;
        }
        value = null!;
        return false;
    }

    public void Remove<T>()
    {
        var i = Slot<T>.Index;
        if ((uint)i < (uint)_slots.Length) _slots[i] = null;
    }

    private static T Unwrap<T>(object v) where T : class => ReferenceEquals(v, NullValue) ? null! : (T)v;
}
