namespace Vallorin.Deterministic;

public abstract unsafe partial class FrameBase
{
    /// <summary>
    /// What a restore from bytes checks before anything runs on the frame, beyond what reading checked: every entity
    /// handle names a slot the entity store holds at a version it reached, every heap collection handle is a live
    /// block of a list or dictionary of its type whose header fits its blocks, and every enumerated component field
    /// holds one of its values. A frame copy never comes this way: it copies a frame that passed.
    /// </summary>
    private void CheckRestoredState(FrameSerializer state)
    {
        var claims = Heap.TakeRestoreClaims()
            ?? throw new FrameSerializationException("The snapshot's frame state was read without its heap.");
        Func<EntityHandle, bool> possible = EntityIsPossible;
        foreach (var entity in state.ReadEntities)
        {
            if (!possible(entity))
            {
                throw new FrameSerializationException(
                    $"The snapshot's frame state holds entity handle {entity.Index}:{entity.Version}, which the entity store never held.");
            }
        }
        var collections = new List<(int Handle, HeapShape Shape)>(state.ReadCollections);
        if (_framework->Slots[(int)FrameworkSlot.PhysicsTriggerPairs] is var pairs and not 0)
        {
            collections.Add((pairs, HeapShape.List<TriggerPair3D>()));
        }
        foreach (var (handle, _) in collections)
        {
            claims.Headers.Add(handle);
        }
        var checkedShapes = new HashSet<(int, HeapShape)>();
        while (collections.Count > 0)
        {
            foreach (var collection in collections)
            {
                if (checkedShapes.Add(collection))
                {
                    collection.Shape.Check(Heap, collection.Handle, claims, possible);
                }
            }
            collections = [.. claims.Nested];
            claims.Nested.Clear();
            foreach (var (handle, _) in collections)
            {
                claims.Headers.Add(handle);
            }
        }
        foreach (var buffer in _buffers)
        {
            if (buffer is null || StoredLayout.Of(buffer.Info.Type) is not { Enums.Length: > 0 } layout)
            {
                continue;
            }
            for (var slot = 0; slot < buffer.SlotCount; slot++)
            {
                if (layout.Fault((byte*)buffer.DataAt(slot), possible) is { } fault)
                {
                    throw new FrameSerializationException(
                        $"The snapshot's {buffer.Info.Name} of {buffer.EntityAt(slot)} holds {fault}.");
                }
            }
        }
    }

    private bool EntityIsPossible(EntityHandle entity) =>
        entity.Index == 0
        || (entity.Index > 0 && entity.Index < _entities.Count && entity.Version >= 1 && entity.Version <= _entities.Record(entity.Index)->Version);
}
