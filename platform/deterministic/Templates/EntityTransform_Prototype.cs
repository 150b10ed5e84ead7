namespace Vallorin.Deterministic;

/// <summary>The authored transform of an entity; the rotation starts as the identity.</summary>
public sealed class EntityTransform_Prototype : ComponentPrototype<EntityTransform>
{
    public FixedVector3 Position;
    public FixedQuaternion Rotation = FixedQuaternion.Identity;

    public override void Materialize(FrameBase frame, ref EntityTransform result, in MaterializeContext context)
    {
        result.Position = Position;
        result.Rotation = Rotation;
    }

    public override void Dispatch(ComponentPrototypeVisitorBase visitor) => visitor.Visit(this);
}
