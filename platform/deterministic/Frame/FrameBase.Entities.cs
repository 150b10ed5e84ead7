namespace Vallorin.Deterministic;

public abstract unsafe partial class FrameBase
{
    internal EntityStore Entities => _entities;

    /// <summary>Live entities.</summary>
    public int EntityCount => _entities.LiveCount;

    /// <summary>One more than the highest entity index in use; walks over entity indices stop here.</summary>
    public int EntityIndexLimit => _entities.Count;

    /// <summary>A new entity without components.</summary>
    public EntityHandle Create()
    {
        ThrowIfFreed();
        return _entities.Create();
    }

    /// <summary>True when the handle's index is in range, the slot is live and its version matches.</summary>
    public bool Exists(EntityHandle entity) => _entities.Exists(entity);

    /// <summary>The live entity at <paramref name="index"/>, or none.</summary>
    public EntityHandle GetEntityAt(int index) => _entities.HandleAt(index);

    /// <summary>
    /// Destroys the entity at once: it stops existing, then each of its components is removed in ascending type
    /// id (removed-signal, then removal hook) while its memory is still readable. The index slot is recycled,
    /// with its version raised by one, at the end of the tick. Answers false when the entity did not exist.
    /// </summary>
    public bool Destroy(EntityHandle entity)
    {
        if (!_entities.Exists(entity))
        {
            return false;
        }
        _entities.MarkDestroyed(entity);
        for (var word = 0; word < _componentWords; word++)
        {
            // Re-read per component: a signal handler may create entities, and the entity store may grow and move.
            for (var bits = _entities.Record(entity.Index)->Components.GetWord(word); bits != 0;
                 bits = _entities.Record(entity.Index)->Components.GetWord(word))
            {
                var id = word * 64 + System.Numerics.BitOperations.TrailingZeroCount(bits);
                DetachComponent(entity, _entities.Record(entity.Index), id);
            }
        }
        return true;
    }

    /// <summary>
    /// Ends the tick: recycles the slots of destroyed entities and compacts component storage. Run by
    /// <see cref="FrameUpdater.Simulate"/> after the systems; pointers taken during the tick are invalid after it.
    /// </summary>
    public void EndTick()
    {
        _entities.CommitDestroyed();
        foreach (var buffer in _buffers)
        {
            buffer?.EndTick();
        }
    }
}
