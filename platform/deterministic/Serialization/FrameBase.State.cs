namespace Quantum.Core;

public abstract unsafe partial class FrameBase
{
    private const int MaxEntitySlots = 1 << 20;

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
        if (serializer.Reading && _entities.Count > MaxEntitySlots)
        {
            throw new FrameSerializationException($"Frame data holds {_entities.Count} entity slots; at most {MaxEntitySlots} are supported.");
        }
        for (var index = 1; index < _entities.Count; index++)
        {
            var record = _entities.Record(index);
            if (!record->IsAlive)
            {
                continue;
            }
            serializer.Serialize(ref record->Components);
            var entity = new EntityHandle(index, record->Version);
            for (var id = 1; id < ComponentSet.MaxComponents; id++)
            {
                if (!record->Components.IsSet(id))
                {
                    continue;
                }
                var buffer = (uint)id < (uint)_buffers.Length ? _buffers[id] : null;
                if (buffer is null)
                {
                    throw new FrameSerializationException($"{entity} holds component type id {id}, which this game does not have.");
                }
                if (serializer.Writing)
                {
                    buffer.Info.Serializer(buffer.Find(index), serializer);
                    continue;
                }
                if (buffer.Info.IsSingleton && buffer.LiveCount > 0)
                {
                    throw new FrameSerializationException($"Frame data holds more than one {buffer.Info.Name} singleton.");
                }
                buffer.Info.Serializer(buffer.Add(entity), serializer);
            }
        }
        Heap.Serialize(serializer);
    }
}
