namespace Quantum.Core;

public abstract unsafe partial class FrameBase
{
    internal EntityStore Entities => _entities;

    /// <summary>Live entities.</summary>
    public int EntityCount => _entities.LiveCount;

    /// <summary>One more than the highest entity index in use; walks over entity indices stop here.</summary>
    public int EntityIndexLimit => _entities.Count;

    /// <summary>A new entity without components.</summary>
    public EntityHandle Create() => _entities.Create();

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
        for (var id = 1; id < _buffers.Length; id++)
        {
            // Fetched per type: a signal handler may create entities, and the entity store may grow and move.
            var record = _entities.Record(entity.Index);
            if (record->Components.IsSet(id))
            {
                DetachComponent(entity, record, id);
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
            buffer?.CommitRemoved();
        }
    }
}
