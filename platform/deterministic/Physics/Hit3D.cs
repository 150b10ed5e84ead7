namespace Vallorin.Deterministic;

/// <summary>One collider met by a query.</summary>
public struct Hit3D
{
    /// <summary>The collider's entity; <see cref="EntityHandle.None"/> for a static collider.</summary>
    public EntityHandle Entity;

    /// <summary>Index in the map's static collider list, or -1 for an entity's collider.</summary>
    public int StaticColliderIndex;

    public bool IsTrigger;

    /// <summary>Closest point of the collider to the query shape (its centre when the cores cross).</summary>
    public FixedVector3 Point;

    /// <summary>With detailed info: the unit direction that moves the query shape out of the collider.</summary>
    public FixedVector3 Normal;

    /// <summary>With detailed info: how far the query shape must move along <see cref="Normal"/> to stop overlapping.</summary>
    public Fixed PenetrationDepth;

    /// <summary>Casts and sweeps: share of the displacement travelled at first contact (0 when touching at the start).</summary>
    public Fixed CastFraction;

    public readonly bool IsStatic => StaticColliderIndex >= 0;

    public override readonly string ToString() =>
        IsStatic ? $"Hit(static {StaticColliderIndex}, at {CastFraction})" : $"Hit({Entity}, at {CastFraction})";
}
