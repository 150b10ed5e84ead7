namespace Quantum.Core;

/// <summary>
/// The frame's collider entities in ascending index, read in place at the moment of the walk. Nothing is kept
/// between walks: components may be written through pointers at any time, so a kept copy could go stale unseen.
/// The walk reads each entity's record and collider first, and its transform only when the visitor wants it.
/// </summary>
internal readonly unsafe struct FrameColliders(FrameBase frame) : IEntityColliderSource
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
}
