namespace Quantum.Core;

/// <summary>The entity colliders of a scene, offered in ascending entity index.</summary>
internal interface IEntityColliderSource
{
    void ForEach<TVisitor>(ref TVisitor visitor) where TVisitor : IEntityColliderVisitor;
}

internal interface IEntityColliderVisitor
{
    /// <summary>Whether the collider can matter at all; the owner's transform is read only for those that can.</summary>
    bool Wants(in PhysicsCollider3D collider);

    void Visit(EntityHandle entity, in FixedVector3 position, in FixedQuaternion rotation, in PhysicsCollider3D collider);
}
