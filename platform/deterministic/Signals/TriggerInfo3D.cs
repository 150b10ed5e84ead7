namespace Vallorin.Deterministic;

/// <summary>One trigger contact: the trigger's owner and the other collider (none for a static collider).</summary>
public readonly struct TriggerInfo3D
{
    public TriggerInfo3D(EntityHandle entity, EntityHandle other, int staticColliderIndex)
    {
        Entity = entity;
        Other = other;
        StaticColliderIndex = staticColliderIndex;
    }

    /// <summary>The entity that owns the trigger collider.</summary>
    public EntityHandle Entity { get; }

    /// <summary>The other entity; <see cref="EntityHandle.None"/> when the other collider is static.</summary>
    public EntityHandle Other { get; }

    /// <summary>Index of the static collider in the map's list, or -1 when the other collider is an entity.</summary>
    public int StaticColliderIndex { get; }

    public bool IsStatic => StaticColliderIndex >= 0;
}
