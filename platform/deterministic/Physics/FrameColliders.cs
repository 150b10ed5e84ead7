namespace Vallorin.Deterministic;

/// <summary>
/// The frame's collider entities, read in place at the moment of the walk: components may be written through
/// pointers at any time, so no position or shape is kept between walks. Which slots hold colliders on which layer
/// is kept (see <see cref="ColliderLayers"/>), so a query walks only its layers.
/// The walk reads each collider first, and the owner's transform only when the visitor wants it.
/// </summary>
internal readonly unsafe struct FrameColliders(FrameBase frame, ColliderLayers layers, ColliderAlongX? alongX = null) : IEntityColliderSource
{
    public void ForEach<TVisitor>(ref TVisitor visitor) where TVisitor : IEntityColliderVisitor
    {
        var store = frame.Entities;
        var transforms = frame.BufferOf<EntityTransform>();
        var colliders = frame.BufferOf<PhysicsCollider3D>();
        var transformId = transforms.Info.Id;
        var colliderId = colliders.Info.Id;
        var end = store.Count;
        for (var index = 1; index < end; index++)
        {
            var record = store.Record(index);
            if (!record->IsAlive || !record->Components.IsSet(colliderId) || !record->Components.IsSet(transformId))
            {
                continue;
            }
            var collider = (PhysicsCollider3D*)colliders.Find(index);
            if (!visitor.Wants(*collider))
            {
                continue;
            }
            var transform = (EntityTransform*)transforms.Find(index);
            visitor.Visit(new EntityHandle(index, record->Version), transform->Position, transform->Rotation, *collider);
        }
    }

    public void ForEachOnLayers<TVisitor>(int layerMask, ref TVisitor visitor) where TVisitor : IEntityColliderVisitor =>
        layers.ForEachOnLayers(this, frame.BufferOf<PhysicsCollider3D>(), layerMask, ref visitor);

    /// <summary>By the frame's order along x when there is one; by layer otherwise.</summary>
    public void ForEachNear<TVisitor>(int layerMask, in RawBox bounds, ref TVisitor visitor) where TVisitor : IEntityColliderVisitor
    {
        if (alongX is null)
        {
            ForEachOnLayers(layerMask, ref visitor);
            return;
        }
        alongX.ForEachNear(this, frame.BufferOf<PhysicsCollider3D>(), frame.BufferOf<EntityTransform>(), bounds, ref visitor);
    }

    public int CountOnLayers(int layerMask) => layers.CountOnLayers(frame.BufferOf<PhysicsCollider3D>(), layerMask);

    /// <summary>Every collider once, in storage order: only entities that have one, instead of every entity slot.</summary>
    public void ForEachUnordered<TVisitor>(ref TVisitor visitor) where TVisitor : IEntityColliderVisitor
    {
        var end = frame.BufferOf<PhysicsCollider3D>().SlotCount;
        for (var slot = 0; slot < end; slot++)
        {
            Offer(slot, ref visitor);
        }
    }

    // A slot whose component was removed this tick holds no entity; one of an entity destroyed this tick but not yet
    // detached (inside a removal signal) is skipped as the entity no longer lives.
    public void Offer<TVisitor>(int slot, ref TVisitor visitor) where TVisitor : IEntityColliderVisitor
    {
        var colliders = frame.BufferOf<PhysicsCollider3D>();
        var collider = (PhysicsCollider3D*)colliders.DataAt(slot);
        if (!visitor.Wants(*collider))
        {
            return;
        }
        var entity = colliders.EntityAt(slot);
        if (entity.IsNone)
        {
            return;
        }
        var record = frame.Entities.Record(entity.Index);
        var transforms = frame.BufferOf<EntityTransform>();
        if (!record->IsAlive || record->Version != entity.Version || !record->Components.IsSet(transforms.Info.Id))
        {
            return;
        }
        var transform = (EntityTransform*)transforms.Find(entity.Index);
        visitor.Visit(entity, transform->Position, transform->Rotation, *collider);
    }
}
