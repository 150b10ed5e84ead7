/*
 * Creates, resolves and frees lists and dictionaries stored as blocks of the frame heap and
 * addressed by int handles, where 0 means no collection. An allocation takes one block for a
 * header, stamps it with a magic number and the item size, and keeps the items in separate storage
 * that the header points to. Resolve and Free go through ListHeader or DictionaryHeader, which
 * compare that stamp with the type arguments before the header is used. A list handle passed off
 * as a dictionary therefore throws instead of having its memory misread.
 */
namespace Vallorin.Deterministic;

public sealed unsafe partial class FrameHeap
{
    /// <summary>A new empty list with room for <paramref name="capacity"/> elements; it grows past that as needed.</summary>
    public HeapList<T> AllocateList<T>(int capacity = 8) where T : unmanaged
    {
        ArgumentOutOfRangeException.ThrowIfNegative(capacity);
        var handle = Allocate(sizeof(HeapListHeader));
        // This pointer is still written through after the second Allocate below, so it depends on
        // Allocate leaving existing blocks where they are.
        var header = (HeapListHeader*)Pointer(handle);
        header->Magic = HeapListHeader.ListMagic;
        header->ElementSize = sizeof(T);
        // Count is not written here, and for capacity 0 neither are Data and Capacity, so an empty
        // list depends on Allocate returning zeroed memory.
        if (capacity > 0)
        {
            // A product past 2,147,483,647, such as 600,000,000 elements of 4 bytes, throws
            // OverflowException rather than wrapping to a wrong block size.
            header->Data = Allocate(checked(capacity * sizeof(T)));
            header->Capacity = capacity;
        }
        return new HeapList<T>(handle);
    }

    public HeapListRef<T> Resolve<T>(HeapList<T> list) where T : unmanaged
    {
        // The pointer is dropped: the call is made for its checks, and the reference keeps only
        // heap and handle.
        ListHeader<T>(list.Handle);
        return new HeapListRef<T>(this, list.Handle);
    }

    /// <summary>Resolves a list handle that may be 0; answers false for 0.</summary>
    public bool TryResolve<T>(HeapList<T> list, out HeapListRef<T> resolved) where T : unmanaged
    {
        // Only 0 answers false; a nonzero handle that fails the checks throws from Resolve.
        if (list.IsNone)
        {
            resolved = default;
            return false;
        }
        resolved = Resolve(list);
        return true;
    }

    /// <summary>Frees the list and sets the handle to 0; a 0 handle does nothing.</summary>
    public void Free<T>(ref HeapList<T> list) where T : unmanaged
    {
        if (list.IsNone)
        {
            return;
        }
        var header = ListHeader<T>(list.Handle);
        // The storage handle is read from the header, so the header block is freed last.
        FreeBlock(header->Data);
        FreeBlock(list.Handle);
        list = default;
    }

    /// <summary>A new empty dictionary with room for <paramref name="capacity"/> entries.</summary>
    public HeapDictionary<TKey, TValue> AllocateDictionary<TKey, TValue>(int capacity = 8)
        where TKey : unmanaged where TValue : unmanaged
    {
        ArgumentOutOfRangeException.ThrowIfNegative(capacity);
        var handle = Allocate(sizeof(HeapDictionaryHeader));
        var header = (HeapDictionaryHeader*)Pointer(handle);
        header->Magic = HeapDictionaryHeader.DictionaryMagic;
        header->EntrySize = sizeof(HeapDictionaryEntry<TKey, TValue>);
        var dictionary = new HeapDictionary<TKey, TValue>(handle);
        // Capacities 0 to 3 are raised to 4; CheckDictionary likewise refuses fewer than 4
        // buckets.
        new HeapDictionaryRef<TKey, TValue>(this, handle).Rebuild(capacity < 4 ? 4 : capacity);
        return dictionary;
    }

    public HeapDictionaryRef<TKey, TValue> Resolve<TKey, TValue>(HeapDictionary<TKey, TValue> dictionary)
        where TKey : unmanaged where TValue : unmanaged
    {
        DictionaryHeader<TKey, TValue>(dictionary.Handle);
        return new HeapDictionaryRef<TKey, TValue>(this, dictionary.Handle);
    }

    public bool TryResolve<TKey, TValue>(HeapDictionary<TKey, TValue> dictionary, out HeapDictionaryRef<TKey, TValue> resolved)
        where TKey : unmanaged where TValue : unmanaged
    {
        if (dictionary.IsNone)
        {
            resolved = default;
            return false;
        }
        resolved = Resolve(dictionary);
        return true;
    }

    /// <summary>Frees the dictionary and sets the handle to 0; a 0 handle does nothing.</summary>
    public void Free<TKey, TValue>(ref HeapDictionary<TKey, TValue> dictionary) where TKey : unmanaged where TValue : unmanaged
    {
        if (dictionary.IsNone)
        {
            return;
        }
        var header = DictionaryHeader<TKey, TValue>(dictionary.Handle);
        FreeBlock(header->Entries);
        FreeBlock(header->Buckets);
        FreeBlock(dictionary.Handle);
        dictionary = default;
    }

    internal HeapListHeader* ListHeader<T>(int handle) where T : unmanaged
    {
        if (handle == 0)
        {
            throw new InvalidOperationException("The heap list handle is 0 (no list).");
        }
        CheckedHeader(handle);
        var header = (HeapListHeader*)Pointer(handle);
        // Only the element size is compared, not the type: a list of int also resolves as a list
        // of float.
        if (header->Magic != HeapListHeader.ListMagic || header->ElementSize != sizeof(T))
        {
            throw new InvalidOperationException(
                $"Heap handle {handle} is not a list of {typeof(T).Name}.");
        }
        return header;
    }

    internal HeapDictionaryHeader* DictionaryHeader<TKey, TValue>(int handle) where TKey : unmanaged where TValue : unmanaged
    {
        if (handle == 0)
        {
            throw new InvalidOperationException("The heap dictionary handle is 0 (no dictionary).");
        }
        CheckedHeader(handle);
        var header = (HeapDictionaryHeader*)Pointer(handle);
        if (header->Magic != HeapDictionaryHeader.DictionaryMagic || header->EntrySize != sizeof(HeapDictionaryEntry<TKey, TValue>))
        {
            throw new InvalidOperationException(
                $"Heap handle {handle} is not a dictionary of {typeof(TKey).Name} to {typeof(TValue).Name}.");
        }
        return header;
    }
}
