namespace Vallorin.Deterministic;

/// <summary>
/// A resolved heap list. Element pointers and refs stay valid until the list grows (an append past capacity).
/// </summary>
public readonly unsafe struct HeapListRef<T> where T : unmanaged
{
    private readonly FrameHeap _heap;
    private readonly int _handle;

    internal HeapListRef(FrameHeap heap, int handle)
    {
        _heap = heap;
        _handle = handle;
    }

    public HeapList<T> Handle => new(_handle);

    private HeapListHeader* Header => _heap.ListHeader<T>(_handle);

    public int Count => Header->Count;

    public int Capacity => Header->Capacity;

    public T this[int index]
    {
        get => *GetPointer(index);
        set => *GetPointer(index) = value;
    }

    public ref T GetRef(int index) => ref *GetPointer(index);

    public T* GetPointer(int index)
    {
        var header = Header;
        if ((uint)index >= (uint)header->Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The list has {header->Count} elements.");
        }
        return (T*)_heap.Pointer(header->Data) + index;
    }

    public void Add(T value)
    {
        var header = Header;
        if (header->Count == header->Capacity)
        {
            Grow(header);
        }
        ((T*)_heap.Pointer(header->Data))[header->Count++] = value;
    }

    /// <summary>Removes the element at <paramref name="index"/>, moving the later ones down to close the gap.</summary>
    public void RemoveAt(int index)
    {
        var element = GetPointer(index);
        var header = Header;
        var after = header->Count - index - 1;
        NativeBlock.Copy(element + 1, element, (long)after * sizeof(T));
        header->Count--;
        *((T*)_heap.Pointer(header->Data) + header->Count) = default;
    }

    /// <summary>Removes the first element equal to <paramref name="value"/>; answers whether one was found.</summary>
    public bool Remove(T value)
    {
        var index = IndexOf(value);
        if (index < 0)
        {
            return false;
        }
        RemoveAt(index);
        return true;
    }

    public void Swap(int a, int b)
    {
        var pa = GetPointer(a);
        var pb = GetPointer(b);
        (*pa, *pb) = (*pb, *pa);
    }

    public void Clear()
    {
        var header = Header;
        new Span<T>(_heap.Pointer(header->Data), header->Count).Clear();
        header->Count = 0;
    }

    public bool Contains(T value) => IndexOf(value) >= 0;

    /// <summary>Index of the first element whose bytes equal <paramref name="value"/>'s, or -1.</summary>
    public int IndexOf(T value)
    {
        var header = Header;
        var data = (T*)_heap.Pointer(header->Data);
        var wanted = new ReadOnlySpan<byte>(&value, sizeof(T));
        for (var i = 0; i < header->Count; i++)
        {
            if (new ReadOnlySpan<byte>(data + i, sizeof(T)).SequenceEqual(wanted))
            {
                return i;
            }
        }
        return -1;
    }

    public Enumerator GetEnumerator() => new(this);

    private void Grow(HeapListHeader* header)
    {
        var capacity = header->Capacity < 4 ? 4 : header->Capacity * 2;
        var data = _heap.Allocate(checked(capacity * sizeof(T)));
        NativeBlock.Copy(_heap.Pointer(header->Data), _heap.Pointer(data), (long)header->Count * sizeof(T));
        _heap.FreeBlock(header->Data);
        header->Data = data;
        header->Capacity = capacity;
    }

    /// <summary>Walks the elements by index, reading the count at each step.</summary>
    public struct Enumerator
    {
        private readonly HeapListRef<T> _list;
        private int _index;

        internal Enumerator(HeapListRef<T> list)
        {
            _list = list;
            _index = -1;
        }

        public readonly T Current => _list[_index];

        public bool MoveNext() => ++_index < _list.Count;
    }
}
