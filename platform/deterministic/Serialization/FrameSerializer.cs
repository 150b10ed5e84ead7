using System.Runtime.CompilerServices;

namespace Vallorin.Deterministic;

/// <summary>
/// Walks frame state in one routine for both directions over a <see cref="BitStream"/>: each
/// <c>Serialize(ref …)</c> writes the value while <see cref="Writing"/> and reads it back otherwise.
/// <see cref="Fixed"/> goes as its raw 64 bits, handles as index then version, asset references as GUIDs,
/// heap collections as their 32-bit handles (their contents travel with the heap).
/// </summary>
public sealed unsafe class FrameSerializer
{
    private readonly List<AssetGuid> _readReferences = [];
    private readonly List<EntityHandle> _readEntities = [];
    private readonly List<(int Handle, HeapShape Shape)> _readCollections = [];

    public FrameSerializer(BitStream stream, bool writing)
    {
        Stream = stream ?? throw new ArgumentNullException(nameof(stream));
        Stream.Writing = writing;
    }

    public BitStream Stream { get; }

    /// <summary>A writing serializer over a <see cref="ChecksumBitStream"/>, as checksums require.</summary>
    public static FrameSerializer CreateChecksum() => new(new ChecksumBitStream(), writing: true);

    /// <summary>The direction: true to write (serialize), false to read (deserialize).</summary>
    public bool Writing
    {
        get => Stream.Writing;
        set => Stream.Writing = value;
    }

    public bool Reading => !Stream.Writing;

    /// <summary>The frame being walked; set for the length of a walk.</summary>
    public FrameBase? Frame { get; private set; }

    /// <summary>Non-zero asset GUIDs read since the last reset; a restore requires each to resolve.</summary>
    public IReadOnlyList<AssetGuid> ReadReferences => _readReferences;

    /// <summary>Entity handles other than none read since the last reset; a restore checks them against the entity store.</summary>
    internal List<EntityHandle> ReadEntities => _readEntities;

    /// <summary>Heap collection handles other than none read since the last reset, with their shapes; a restore checks them.</summary>
    internal List<(int Handle, HeapShape Shape)> ReadCollections => _readCollections;

    /// <summary>Rewinds the stream and forgets collected references; the direction is kept.</summary>
    public void Reset()
    {
        Stream.Reset();
        _readReferences.Clear();
        _readEntities.Clear();
        _readCollections.Clear();
    }

    internal void Attach(FrameBase frame) => Frame = frame;

    internal void Detach() => Frame = null;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Serialize(ref bool value) => Stream.Serialize(ref value);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Serialize(ref byte value) => Stream.Serialize(ref value);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Serialize(ref short value) => Stream.Serialize(ref value);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Serialize(ref ushort value) => Stream.Serialize(ref value);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Serialize(ref int value) => Stream.Serialize(ref value);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Serialize(ref uint value) => Stream.Serialize(ref value);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Serialize(ref long value) => Stream.Serialize(ref value);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Serialize(ref ulong value) => Stream.Serialize(ref value);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Serialize(ref Fixed value) => Stream.Serialize(ref value);

    public void Serialize(ref FixedVector2 value) => Stream.Serialize(ref value);

    public void Serialize(ref FixedVector3 value) => Stream.Serialize(ref value);

    public void Serialize(ref FixedQuaternion value) => Stream.Serialize(ref value);

    /// <summary>Index, then version.</summary>
    public void Serialize(ref EntityHandle value)
    {
        if (Stream.Writing)
        {
            Stream.WriteInt(value.Index);
            Stream.WriteInt(value.Version);
            return;
        }
        var index = Stream.ReadInt();
        var version = Stream.ReadInt();
        value = new EntityHandle(index, version);
        if (index != 0)
        {
            _readEntities.Add(value);
        }
    }

    /// <summary>The stored value (slot index plus one).</summary>
    public void Serialize(ref PlayerSlot value)
    {
        var stored = value.StoredValue;
        Stream.Serialize(ref stored);
        value = PlayerSlot.FromStoredValue(stored);
    }

    /// <summary>The 64-bit GUID; a non-zero GUID read back is recorded in <see cref="ReadReferences"/>.</summary>
    public void Serialize(ref AssetGuid value)
    {
        var raw = value.Value;
        Stream.Serialize(ref raw);
        if (Stream.Reading)
        {
            value = new AssetGuid(raw);
            if (raw != 0)
            {
                _readReferences.Add(value);
            }
        }
    }

    public void Serialize(ref AssetRef value)
    {
        var guid = value.Id;
        Serialize(ref guid);
        value = new AssetRef(guid);
    }

    public void Serialize<TAsset>(ref AssetRef<TAsset> value) where TAsset : AssetObject
    {
        var guid = value.Id;
        Serialize(ref guid);
        value = new AssetRef<TAsset>(guid);
    }

    /// <summary>The list's 32-bit handle; the list's elements are part of the heap section.</summary>
    public void Serialize<T>(ref HeapList<T> list) where T : unmanaged
    {
        var handle = list.Handle;
        Stream.Serialize(ref handle);
        list = new HeapList<T>(handle);
        if (handle != 0 && Stream.Reading)
        {
            _readCollections.Add((handle, HeapShape.List<T>()));
        }
    }

    /// <summary>The dictionary's 32-bit handle; its entries are part of the heap section.</summary>
    public void Serialize<TKey, TValue>(ref HeapDictionary<TKey, TValue> dictionary)
        where TKey : unmanaged where TValue : unmanaged
    {
        var handle = dictionary.Handle;
        Stream.Serialize(ref handle);
        dictionary = new HeapDictionary<TKey, TValue>(handle);
        if (handle != 0 && Stream.Reading)
        {
            _readCollections.Add((handle, HeapShape.Dictionary<TKey, TValue>()));
        }
    }

    /// <summary>32 bits: the stored value.</summary>
    public void Serialize(ref StateBool value)
    {
        var stored = value.StoredValue;
        Stream.Serialize(ref stored);
        value = StateBool.FromStoredValue(stored);
    }

    /// <summary>The state word, then the increment word.</summary>
    public void Serialize(ref RngSession value) => Stream.Serialize(ref value);

    public void Serialize(ref ComponentSet set)
    {
        for (var i = 0; i < ComponentSet.WordsCount; i++)
        {
            var word = set.GetWord(i);
            Stream.Serialize(ref word);
            set.SetWord(i, word);
        }
    }

    /// <summary>Raw bytes, written or read in place.</summary>
    public void SerializeBytes(void* data, int length)
    {
        var span = new Span<byte>(data, length);
        if (Stream.Writing)
        {
            Stream.WriteBytes(span);
        }
        else
        {
            Stream.ReadBytes(span);
        }
    }

    /// <summary>
    /// Refuses a count read from the stream that is below <paramref name="minimum"/> or that needs more than
    /// the bytes left (at <paramref name="minBytesEach"/> per item).
    /// </summary>
    public void RequireCount(int count, int minimum, int minBytesEach, string what)
    {
        if (count < minimum || (long)count * minBytesEach > Stream.BytesLeft)
        {
            throw new FrameSerializationException(
                $"Frame data declares {count} {what}, which does not fit the {Stream.BytesLeft} bytes left.");
        }
    }
}
