using Quantum.Core;

namespace Vallorin.Deterministic.Tests.Physics;

/// <summary>Entity colliders for physics tests without a frame, offered in ascending entity index like the frame's walk.</summary>
internal sealed class ColliderList : IEntityColliderSource
{
    private readonly List<(EntityHandle Entity, FixedVector3 Position, FixedQuaternion Rotation, PhysicsCollider3D Collider)> _items = [];

    public ColliderList Add(int index, FixedVector3 position, Shape3D shape, int layer = 0, bool isTrigger = false, Fixed degrees = default, int version = 1)
    {
        var rotation = degrees == Fixed.Zero ? FixedQuaternion.Identity : FixedQuaternion.RotationZ(degrees);
        _items.Add((new EntityHandle(index, version), position, rotation, PhysicsCollider3D.Create(shape, layer, isTrigger)));
        _items.Sort((a, b) => a.Entity.Index.CompareTo(b.Entity.Index));
        return this;
    }

    public void Move(int index, FixedVector3 position)
    {
        var i = _items.FindIndex(item => item.Entity.Index == index);
        _items[i] = _items[i] with { Position = position };
    }

    public void Remove(int index) => _items.RemoveAll(item => item.Entity.Index == index);

    public void ForEach<TVisitor>(ref TVisitor visitor) where TVisitor : IEntityColliderVisitor
    {
        foreach (var (entity, position, rotation, collider) in _items)
        {
            if (visitor.Wants(collider))
            {
                visitor.Visit(entity, position, rotation, collider);
            }
        }
    }
}
