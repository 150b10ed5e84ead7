/*
 * Keeps a growable run of ints behind a raw pointer, so copying the struct shares its memory: pass
 * it by reference and free it through one owner.
 */
namespace Vallorin.Deterministic;

/// <summary>A growable list of ints in unmanaged memory, for frame state that is copied as a block.</summary>
internal unsafe struct IntList
{
    private int* _items;
    private int _capacity;

    public int Count { get; private set; }

    public readonly int this[int index] => _items[index];

    public readonly int* Items => _items;

    public void Add(int value)
    {
        if (Count == _capacity)
        {
            Reserve(_capacity == 0 ? 16 : _capacity * 2);
        }
        _items[Count++] = value;
    }

    /// <summary>
    /// There is no empty check, so the caller must see Count above zero first, as
    /// EntityStore.Create does.
    /// </summary>
    public int Pop() => _items[--Count];

    public void Clear() => Count = 0;

    public void Reserve(int capacity)
    {
        if (capacity <= _capacity)
        {
            return;
        }
        _items = (int*)NativeBlock.Grow(_items, (long)Count * sizeof(int), (long)capacity * sizeof(int));
        _capacity = capacity;
    }

    public void CopyFrom(in IntList source)
    {
        // Reserve never shrinks, so copying a shorter list keeps the larger block for later adds.
        Reserve(source.Count);
        NativeBlock.Copy(source._items, _items, (long)source.Count * sizeof(int));
        Count = source.Count;
    }

    public void Free()
    {
        NativeBlock.Free(_items);
        _items = null;
        _capacity = 0;
        Count = 0;
    }
}
