namespace Vallorin.Deterministic;

public sealed partial class FrameContext
{
    private StaticColliderSet _staticColliders3D = StaticColliderSet.Empty;

    /// <summary>The map's static colliders, shared by every frame of the session; indices are the ones hits report.</summary>
    public IReadOnlyList<StaticCollider3D> StaticColliders3D => _staticColliders3D.Colliders;

    internal StaticColliderSet StaticColliderSet3D => _staticColliders3D;

    /// <summary>Places the map's static colliders once (they never move), sorted along x for the queries.</summary>
    public void SetStaticColliders3D(ReadOnlySpan<StaticCollider3D> colliders) => _staticColliders3D = new StaticColliderSet(colliders);
}
