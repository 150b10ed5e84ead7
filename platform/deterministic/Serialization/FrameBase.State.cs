namespace Vallorin.Deterministic;

public abstract unsafe partial class FrameBase
{
    /// <summary>The game's global block, field by field in layout order. The default writes its raw bytes.</summary>
    protected virtual void SerializeGlobals(FrameSerializer serializer) => serializer.SerializeBytes(_globals, GlobalsSize);

    /// <summary>The frame state in snapshot order: framework state, then the global block.</summary>
    public void SerializeState(FrameSerializer serializer)
    {
        ArgumentNullException.ThrowIfNull(serializer);
        ThrowIfFreed();
        serializer.Attach(this);
        try
        {
            SerializeFrameworkState(serializer);
            SerializeGlobals(serializer);
        }
        finally
        {
            serializer.Detach();
        }
    }

    private void SerializeComponent(FrameSerializer serializer, EntityHandle entity, int id)
    {
        var buffer = id < _buffers.Length ? _buffers[id] : null;
        if (buffer is null)
        {
            throw new FrameSerializationException($"{entity} holds component type id {id}, which this game does not have.");
        }
        if (serializer.Writing)
        {
            var info = buffer.Info;
            var data = (byte*)buffer.Find(entity.Index);
            if (info.ByteRuns is { } runs)
            {
                serializer.Stream.WriteRuns(data, runs);
                if (info.TrailingBools is { Length: > 0 } bools)
                {
                    WriteBools(serializer.Stream, data, bools);
                }
            }
            else
            {
                info.Serializer(data, serializer);
            }
            return;
        }
        if (buffer.Info.IsSingleton && buffer.LiveCount > 0)
        {
            throw new FrameSerializationException($"Frame data holds more than one {buffer.Info.Name} singleton.");
        }
        buffer.Info.Serializer(buffer.Add(entity), serializer);
    }

    // All at once, as the bits of as many bool writes.
    private static void WriteBools(BitStream stream, byte* data, int[] bools)
    {
        var bits = 0u;
        for (var b = 0; b < bools.Length; b++)
        {
            bits |= (data[bools[b]] != 0 ? 1u : 0u) << b;
        }
        stream.WriteBits(bits, bools.Length);
    }

    // Values gathered before they are written: a batch ends after the entity that reaches this many.
    private const int WalkBatch = 256;

    [ThreadStatic]
    private static ValueRef[]? _walkBatch;

    private ValueLayouts? _valueLayouts;
    private ulong[]? _writtenTypes;

    /// <summary>
    /// The layouts of the entity walk's values: each component type's at its type id (its serializer's own where its
    /// bytes are not runs), then one for the words of a component set.
    /// </summary>
    private ValueLayouts WalkLayouts
    {
        get
        {
            if (_valueLayouts is null)
            {
                BuildWalkLayouts();
            }
            return _valueLayouts!;
        }
    }

    /// <summary>Component set words of the type ids the walk looks at: the types whose serializer writes nothing are left out.</summary>
    private ulong[] WrittenTypes
    {
        get
        {
            if (_writtenTypes is null)
            {
                BuildWalkLayouts();
            }
            return _writtenTypes!;
        }
    }

    private void BuildWalkLayouts()
    {
        var layouts = new ValueLayouts();
        var written = new ulong[_componentWords];
        // Ids past the table stay in, so that the walk refuses an entity that holds one.
        for (var id = _buffers.Length; id < _componentWords * 64; id++)
        {
            written[id >> 6] |= 1UL << (id & 63);
        }
        for (var id = 0; id < _buffers.Length; id++)
        {
            if (_buffers[id]?.Info is { ByteRuns: { } runs } info)
            {
                layouts.Add(runs, info.TrailingBools);
                if (runs.Length == 0 && info.TrailingBools.Length == 0)
                {
                    continue;
                }
            }
            else
            {
                layouts.AddOwnSerializer();
            }
            written[id >> 6] |= 1UL << (id & 63);
        }
        layouts.Add(_componentWords == 0 ? [] : [(0, _componentWords * sizeof(ulong))], []);
        _writtenTypes = written;
        _valueLayouts = layouts;
    }

    /// <summary>
    /// The writing half of the entity walk, as the walk of both directions writes it: each live entity's component set
    /// words, then its components. The values are gathered a batch of entities at a time and written by their layouts
    /// in one pass through the stream (<see cref="BitStream.WriteValues"/>), so that the walk looks each component up
    /// once and the stream copies runs whole instead of field by field.
    /// </summary>
    private void WriteEntities(FrameSerializer serializer)
    {
        var capacity = WalkBatchCapacity;
        var batch = _walkBatch is { } kept && kept.Length >= capacity ? kept : _walkBatch = new ValueRef[capacity];
        WriteEntities(serializer, 1, _entities.Count, batch);
    }

    /// <summary>Room a walk's batch needs: a whole batch, then one more entity's set and components.</summary>
    internal int WalkBatchCapacity => WalkBatch + 1 + _componentWords * 64;

    /// <summary>The entity walk's writing over the slots from <paramref name="first"/> to before <paramref name="end"/>.</summary>
    internal void WriteEntities(FrameSerializer serializer, int first, int end, ValueRef[] batch)
    {
        var buffers = _buffers;
        var setLayout = buffers.Length;
        var writtenTypes = WrittenTypes;
        if (batch.Length < WalkBatchCapacity)
        {
            throw new ArgumentException("The batch is too small for this frame's walk.", nameof(batch));
        }
        var count = 0;
        for (var index = first; index < end; index++)
        {
            var record = _entities.Record(index);
            if (!record->IsAlive)
            {
                continue;
            }
            for (var word = _componentWords; word < ComponentSet.WordsCount; word++)
            {
                if (record->Components.GetWord(word) != 0)
                {
                    throw new FrameSerializationException($"Entity {index} holds component type ids beyond this game's table.");
                }
            }
            // The words lie first in the set, in order, and go out as 64 bits each: the bytes as stored.
            batch[count++] = new ValueRef((byte*)&record->Components, setLayout);
            for (var word = 0; word < _componentWords; word++)
            {
                for (var bits = record->Components.GetWord(word) & writtenTypes[word]; bits != 0; bits &= bits - 1)
                {
                    var id = word * 64 + System.Numerics.BitOperations.TrailingZeroCount(bits);
                    var buffer = (uint)id < (uint)buffers.Length ? buffers[id] : null;
                    var data = buffer is null ? null : (byte*)buffer.Find(index);
                    if (data is null)
                    {
                        throw new FrameSerializationException(buffer is null
                            ? $"{new EntityHandle(index, record->Version)} holds component type id {id}, which this game does not have."
                            : $"{new EntityHandle(index, record->Version)} holds a {buffer.Info.Name} that its storage does not have.");
                    }
                    batch[count++] = new ValueRef(data, id);
                }
            }
            if (count >= WalkBatch)
            {
                WriteBatch(serializer, batch, count);
                count = 0;
            }
        }
        WriteBatch(serializer, batch, count);
    }

    private void WriteBatch(FrameSerializer serializer, ValueRef[] batch, int count)
    {
        var layouts = WalkLayouts;
        var done = 0;
        while (done < count)
        {
            done += serializer.Stream.WriteValues(batch.AsSpan(done, count - done), layouts);
            if (done < count)
            {
                var value = batch[done++];
                _buffers[value.Layout]!.Info.Serializer(value.Data, serializer);
            }
        }
    }

    /// <summary>
    /// Framework slots and fallback state, the entity slots, then each live entity (ascending index) with its
    /// component set and its components in ascending type id, then the heap.
    /// </summary>
    private void SerializeFrameworkState(FrameSerializer serializer)
    {
        _framework->Serialize(serializer);
        if (serializer.Reading)
        {
            foreach (var buffer in _buffers)
            {
                buffer?.Clear();
            }
        }
        _entities.Serialize(serializer);
        if (serializer.Writing)
        {
            WriteEntities(serializer);
            Heap.Serialize(serializer);
            return;
        }
        for (var index = 1; index < _entities.Count; index++)
        {
            var record = _entities.Record(index);
            if (!record->IsAlive)
            {
                continue;
            }
            // Only the words that can hold this game's type ids travel; the others must stay empty.
            for (var word = 0; word < ComponentSet.WordsCount; word++)
            {
                var bits = record->Components.GetWord(word);
                if (word < _componentWords)
                {
                    serializer.Serialize(ref bits);
                    record->Components.SetWord(word, bits);
                }
                else if (bits != 0)
                {
                    throw new FrameSerializationException($"Entity {index} holds component type ids beyond this game's table.");
                }
            }
            var entity = new EntityHandle(index, record->Version);
            for (var word = 0; word < _componentWords; word++)
            {
                for (var bits = record->Components.GetWord(word); bits != 0; bits &= bits - 1)
                {
                    SerializeComponent(serializer, entity, word * 64 + System.Numerics.BitOperations.TrailingZeroCount(bits));
                }
            }
        }
        Heap.Serialize(serializer);
    }
}
