/*
 * Keeps a list of entity colliders and offers it to visitors as an IEntityColliderSource, so that
 * queries can run on a scene set up by hand. Both Add methods sort the list by entity index after
 * inserting, and the walks rely on that order. Each walk passes its items through Offer, which
 * lets the visitor refuse a collider before it is visited.
 */
using Vallorin.Deterministic;

namespace Vallorin.Deterministic.Tests.Physics;

/// <summary>
/// Entity colliders for physics tests without a frame: offered in ascending entity index like the frame's ordered
/// walk, and in descending index to queries, so every query test also shows that hits do not follow the walk order.
/// </summary>
internal sealed class ColliderList : IEntityColliderSource
{
    private readonly List<(EntityHandle Entity, FixedVector3 Position, FixedQuaternion Rotation, PhysicsCollider3D Collider)> _items = [];

    public ColliderList Add(int index, FixedVector3 position, Shape3D shape, int layer = 0, bool isTrigger = false, Fixed degrees = default, int version = 1)
    {
        var rotation = degrees == Fixed.Zero ? FixedQuaternion.Identity : FixedQuaternion.RotationZ(degrees);
        _items.Add((new EntityHandle(index, version), position, rotation, PhysicsCollider3D.Create(shape, layer, isTrigger)));
        // List.Sort is not stable, so two items with the same index would have no fixed order;
        // give each index once.
        _items.Sort((a, b) => a.Entity.Index.CompareTo(b.Entity.Index));
        return this;
    }

    /// <summary>A collider exactly as a frame holds it.</summary>
    public ColliderList Add(EntityHandle entity, FixedVector3 position, FixedQuaternion rotation, PhysicsCollider3D collider)
    {
        _items.Add((entity, position, rotation, collider));
        _items.Sort((a, b) => a.Entity.Index.CompareTo(b.Entity.Index));
        return this;
    }

    public void Move(int index, FixedVector3 position)
    {
        // An index that is not in the list gives -1 here and makes the next line throw. The sort
        // order stays valid because only the position changes.
        var i = _items.FindIndex(item => item.Entity.Index == index);
        _items[i] = _items[i] with { Position = position };
    }

    public void Remove(int index) => _items.RemoveAll(item => item.Entity.Index == index);

    public int CountOnLayers(int layerMask) => -1;

    public void ForEach<TVisitor>(ref TVisitor visitor) where TVisitor : IEntityColliderVisitor
    {
        foreach (var item in _items)
        {
            Offer(ref visitor, item);
        }
    }

    /// <summary>
    /// The mask is not applied: colliders on other layers are offered too, and the visitor's Wants
    /// has to turn them down.
    /// </summary>
    public void ForEachOnLayers<TVisitor>(int layerMask, ref TVisitor visitor) where TVisitor : IEntityColliderVisitor
    {
        for (var i = _items.Count - 1; i >= 0; i--)
        {
            Offer(ref visitor, _items[i]);
        }
    }

    /// <summary>
    /// The bounds are ignored as well, so the visitor is offered far colliders and its own shape
    /// test must rule them out.
    /// </summary>
    public void ForEachNear<TVisitor>(int layerMask, in RawBox bounds, ref TVisitor visitor) where TVisitor : IEntityColliderVisitor =>
        ForEachOnLayers(layerMask, ref visitor);

    /// <summary>
    /// The visitor goes by reference all the way down, since a struct visitor would otherwise
    /// gather its results in a copy that is lost.
    /// </summary>
    private static void Offer<TVisitor>(ref TVisitor visitor,
        (EntityHandle Entity, FixedVector3 Position, FixedQuaternion Rotation, PhysicsCollider3D Collider) item)
        where TVisitor : IEntityColliderVisitor
    {
        if (visitor.Wants(item.Collider))
        {
            visitor.Visit(item.Entity, item.Position, item.Rotation, item.Collider);
        }
    }
}
