/*
 * Wraps an integer handle in a type that carries the key and value types, so that handles of
 * differently typed dictionaries don't mix. It holds no heap reference and reads no entries.
 */
namespace Vallorin.Deterministic;

/// <summary>
/// The 32-bit handle of an insertion-ordered dictionary in the frame heap; 0 means no dictionary.
/// Resolve it through <see cref="FrameHeap.Resolve{TKey,TValue}(HeapDictionary{TKey,TValue})"/>.
/// </summary>
public readonly struct HeapDictionary<TKey, TValue> : IEquatable<HeapDictionary<TKey, TValue>>
    where TKey : unmanaged where TValue : unmanaged
{
    public readonly int Handle;

    public HeapDictionary(int handle) => Handle = handle;

    public static HeapDictionary<TKey, TValue> None => default;

    public bool IsNone => Handle == 0;

    /// <summary>
    /// Compares handles, not contents: two dictionaries with the same entries at different offsets
    /// are unequal, and handles taken from different heaps can be equal.
    /// </summary>
    public bool Equals(HeapDictionary<TKey, TValue> other) => Handle == other.Handle;

    public override bool Equals(object? obj) => obj is HeapDictionary<TKey, TValue> other && Equals(other);

    public override int GetHashCode() => Handle;

    public static bool operator ==(HeapDictionary<TKey, TValue> a, HeapDictionary<TKey, TValue> b) => a.Handle == b.Handle;

    public static bool operator !=(HeapDictionary<TKey, TValue> a, HeapDictionary<TKey, TValue> b) => a.Handle != b.Handle;

    public override string ToString() => $"HeapDictionary:{Handle}";
}
