using System.Runtime.InteropServices;

namespace Vallorin.Deterministic;

/// <summary>
/// The framework's collider component: a shape placed by the entity's <c>EntityTransform</c>, on one layer
/// (0 to 31). A trigger collider reports overlaps through the trigger signals and blocks nothing.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
public struct PhysicsCollider3D : IComponent
{
    public Shape3D Shape;
    public int Layer;
    public bool IsTrigger;

    public static PhysicsCollider3D Create(Shape3D shape, int layer = 0, bool isTrigger = false) =>
        new() { Shape = shape, Layer = layer, IsTrigger = isTrigger };

    /// <summary>Radius about the entity's position that holds the whole collider.</summary>
    public readonly Fixed BroadRadius => Shape.BroadRadius;

    public static unsafe void Serialize(void* component, FrameSerializer serializer)
    {
        var collider = (PhysicsCollider3D*)component;
        Shape3D.Serialize(ref collider->Shape, serializer);
        serializer.Serialize(ref collider->Layer);
        serializer.Serialize(ref collider->IsTrigger);
    }

    public override readonly int GetHashCode() =>
        HashCodeUtils.Combine(HashCodeUtils.Combine(HashCodeUtils.Combine(SeedHash, Shape.GetHashCode()), Layer), IsTrigger ? 1 : 0);

    // A fixed seed keeps equal colliders hashing alike in every process.
    private const int SeedHash = 1031;
}
