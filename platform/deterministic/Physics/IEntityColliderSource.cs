namespace Vallorin.Deterministic;

/// <summary>The entity colliders of a scene.</summary>
internal interface IEntityColliderSource
{
    /// <summary>Every collider, in ascending entity index.</summary>
    void ForEach<TVisitor>(ref TVisitor visitor) where TVisitor : IEntityColliderVisitor;

    /// <summary>
    /// Every collider on a layer of <paramref name="layerMask"/> once (others may come too), in the order cheapest
    /// to walk; for visitors whose result does not depend on the order.
    /// </summary>
    void ForEachOnLayers<TVisitor>(int layerMask, ref TVisitor visitor) where TVisitor : IEntityColliderVisitor;

    /// <summary>
    /// Every collider on a layer of <paramref name="layerMask"/> that may come within its reach of <paramref name="bounds"/>
    /// (<see cref="RawBox.Touches"/>) once (others may come too), in no fixed order; for visitors whose result does not
    /// depend on the order and that pass over colliders out of reach of those bounds.
    /// </summary>
    void ForEachNear<TVisitor>(int layerMask, in RawBox bounds, ref TVisitor visitor) where TVisitor : IEntityColliderVisitor;

    /// <summary>At least the number of colliders <see cref="ForEachOnLayers"/> offers for the mask; -1 when unknown.</summary>
    int CountOnLayers(int layerMask);
}

internal interface IEntityColliderVisitor
{
    /// <summary>Whether the collider can matter at all; the owner's transform is read only for those that can.</summary>
    bool Wants(in PhysicsCollider3D collider);

    void Visit(EntityHandle entity, in FixedVector3 position, in FixedQuaternion rotation, in PhysicsCollider3D collider);
}

/// <summary>Which entities a query may meet at all, asked for each entity collider that comes near before it is tested.</summary>
public interface IEntityFilter
{
    bool Accepts(EntityHandle entity);
}
