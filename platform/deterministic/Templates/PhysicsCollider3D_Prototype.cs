/*
 * Copies the authored shape, layer and trigger flag into an entity's collider component while its
 * template is materialized.
 */
namespace Vallorin.Deterministic;

/// <summary>The authored collider of an entity.</summary>
public sealed class PhysicsCollider3D_Prototype : ComponentPrototype<PhysicsCollider3D>
{
    public Shape3D Shape;
    public int Layer;
    public bool IsTrigger;

    /// <summary>
    /// Plain assignments of the authored values; neither the frame nor the context is read.
    /// </summary>
    public override void Materialize(FrameBase frame, ref PhysicsCollider3D result, in MaterializeContext context)
    {
        result.IsTrigger = IsTrigger;
        result.Layer = Layer;
        result.Shape = Shape;
    }

    public override void Dispatch(ComponentPrototypeVisitorBase visitor) => visitor.Visit(this);
}
