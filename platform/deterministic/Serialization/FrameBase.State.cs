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

    /// <summary>
    /// The writing half of the entity walk, as the walk of both directions writes it: each live entity's component set
    /// words, then its components, each value in one pass through the stream where its serializer writes byte runs.
    /// </summary>
    private void WriteEntities(FrameSerializer serializer)
    {
        var stream = serializer.Stream;
        var buffers = _buffers;
        for (var index = 1; index < _entities.Count; index++)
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
            for (var word = 0; word < _componentWords; word++)
            {
                stream.WriteWord(record->Components.GetWord(word));
            }
            for (var word = 0; word < _componentWords; word++)
            {
                for (var bits = record->Components.GetWord(word); bits != 0; bits &= bits - 1)
                {
                    var id = word * 64 + System.Numerics.BitOperations.TrailingZeroCount(bits);
                    var buffer = (uint)id < (uint)buffers.Length ? buffers[id] : null;
                    if (buffer is null)
                    {
                        throw new FrameSerializationException($"{new EntityHandle(index, record->Version)} holds component type id {id}, which this game does not have.");
                    }
                    var info = buffer.Info;
                    var data = (byte*)buffer.Find(index);
                    if (info.ByteRuns is { } runs)
                    {
                        stream.WriteValue(data, runs, info.RunBytes, info.TrailingBools);
                    }
                    else
                    {
                        info.Serializer(data, serializer);
                    }
                }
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
