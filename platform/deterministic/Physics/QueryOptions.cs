namespace Vallorin.Deterministic;

/// <summary>What a physics query reports.</summary>
[Flags]
public enum QueryOptions
{
    None = 0,
    HitStatics = 1,
    HitEntities = 2,
    HitTriggers = 4,

    /// <summary>Fill <see cref="Hit3D.Normal"/> and <see cref="Hit3D.PenetrationDepth"/>.</summary>
    ComputeDetailedInfo = 8,

    /// <summary>Every kind of collider: static, entity, trigger.</summary>
    HitAll = HitStatics | HitEntities | HitTriggers,
}
