namespace Vallorin.Deterministic;

/// <summary>The framework's transform: an entity's position and rotation.</summary>
[Component(Seed = 1009), FrameworkComponent(1)]
public partial struct EntityTransform
{
    public FixedVector3 Position;
    public FixedQuaternion Rotation;

    public static EntityTransform Create(FixedVector3 position) => new() { Position = position, Rotation = FixedQuaternion.Identity };
}
