namespace Vallorin.Deterministic;

/// <summary>
/// The shape of a heap collection a serializer read a handle of: a list of <c>T</c> or a dictionary of
/// <c>TKey</c> to <c>TValue</c>, with what a restore checks in it. One instance per shape.
/// </summary>
internal abstract class HeapShape
{
    public abstract string Name { get; }

    /// <summary>Checks the collection at <paramref name="handle"/>; throws <see cref="FrameSerializationException"/>.</summary>
    public abstract void Check(FrameHeap heap, int handle, FrameHeap.RestoreClaims claims, Func<EntityHandle, bool> entityIsPossible);

    public static HeapShape List<T>() where T : unmanaged => ListShape<T>.Instance;

    public static HeapShape Dictionary<TKey, TValue>() where TKey : unmanaged where TValue : unmanaged
        => DictionaryShape<TKey, TValue>.Instance;

    private sealed class ListShape<T> : HeapShape where T : unmanaged
    {
        public static readonly ListShape<T> Instance = new();

        private StoredLayout? _element;

        public override string Name => $"list of {typeof(T).Name}";

        public override void Check(FrameHeap heap, int handle, FrameHeap.RestoreClaims claims, Func<EntityHandle, bool> entityIsPossible)
            => heap.CheckList<T>(handle, claims, _element ??= StoredLayout.Of(typeof(T)), entityIsPossible);
    }

    private sealed class DictionaryShape<TKey, TValue> : HeapShape where TKey : unmanaged where TValue : unmanaged
    {
        public static readonly DictionaryShape<TKey, TValue> Instance = new();

        private StoredLayout? _key;
        private StoredLayout? _value;

        public override string Name => $"dictionary of {typeof(TKey).Name} to {typeof(TValue).Name}";

        public override void Check(FrameHeap heap, int handle, FrameHeap.RestoreClaims claims, Func<EntityHandle, bool> entityIsPossible)
            => heap.CheckDictionary<TKey, TValue>(handle, claims, _key ??= StoredLayout.Of(typeof(TKey)), _value ??= StoredLayout.Of(typeof(TValue)), entityIsPossible);
    }
}
