namespace Vallorin.Deterministic;

/// <summary>
/// The 32-bit handle of a list in the frame heap, stored directly in components and records; 0 means no list.
/// Resolve it through <see cref="FrameHeap.Resolve{T}(HeapList{T})"/> to read or change the list.
/// </summary>
public readonly struct HeapList<T> : IEquatable<HeapList<T>> where T : unmanaged
{
    public readonly int Handle;

    public HeapList(int handle) => Handle = handle;

    public static HeapList<T> None => default;

    public bool IsNone => Handle == 0;

    public bool Equals(HeapList<T> other) => Handle == other.Handle;

    public override bool Equals(object? obj) => obj is HeapList<T> other && Equals(other);

    public override int GetHashCode() => Handle;

    public static bool operator ==(HeapList<T> a, HeapList<T> b) => a.Handle == b.Handle;

    public static bool operator !=(HeapList<T> a, HeapList<T> b) => a.Handle != b.Handle;

    public override string ToString() => $"HeapList:{Handle}";
}
