namespace Vallorin.Deterministic;

/// <summary>
/// The framework's collider component: a shape placed by the entity's <c>EntityTransform</c>, on one layer
/// (0 to 31). A trigger collider reports overlaps through the trigger signals and blocks nothing.
/// </summary>
[Component(Seed = 1031), FrameworkComponent(2)]
public partial struct PhysicsCollider3D
{
    public Shape3D Shape;
    public int Layer;
    public bool IsTrigger;

    public static PhysicsCollider3D Create(Shape3D shape, int layer = 0, bool isTrigger = false) =>
        new() { Shape = shape, Layer = layer, IsTrigger = isTrigger };

    /// <summary>Radius about the entity's position that holds the whole collider.</summary>
    public readonly Fixed BroadRadius => Shape.BroadRadius;
}
