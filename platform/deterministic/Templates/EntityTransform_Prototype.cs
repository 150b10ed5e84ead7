namespace Vallorin.Deterministic;

public sealed partial class EntityTransform_Prototype
{
    /// <summary>An authored transform that names no rotation faces along the identity, not the zero quaternion.</summary>
    public EntityTransform_Prototype() => Rotation = FixedQuaternion.Identity;
}
