using System.Runtime.InteropServices;

namespace Vallorin.Deterministic;

[StructLayout(LayoutKind.Sequential)]
internal struct HeapListHeader
{
    public const uint ListMagic = 0x5453494C;

    public uint Magic;
    public int Count;
    public int Capacity;
    public int Data;
    public int ElementSize;
}

[StructLayout(LayoutKind.Sequential)]
internal struct HeapDictionaryHeader
{
    public const uint DictionaryMagic = 0x54434944;

    public uint Magic;

    /// <summary>Live entries.</summary>
    public int Count;

    /// <summary>Entries used in insertion order, removed ones included until the next compaction.</summary>
    public int EntryCount;
    public int EntryCapacity;
    public int BucketCount;
    public int Entries;
    public int Buckets;
    public int EntrySize;
}

[StructLayout(LayoutKind.Sequential)]
internal struct HeapDictionaryEntry<TKey, TValue> where TKey : unmanaged where TValue : unmanaged
{
    /// <summary>Next entry index + 1 in the bucket chain; 0 ends it.</summary>
    public int Next;
    public int Hash;
    public int Live;
    public TKey Key;
    public TValue Value;
}
