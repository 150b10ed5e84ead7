namespace Vallorin.Deterministic;

/// <summary>
/// The authored description of an area: a sphere, box or capsule with position and rotation offsets, or a
/// compound of such parts. <see cref="AreaShape.Create"/> turns it into the shape value queries use.
/// </summary>
public sealed class AreaShapeConfig
{
    public AreaShapeKind ShapeType = AreaShapeKind.Sphere;
    public Fixed SphereRadius;

    /// <summary>Box half-extents.</summary>
    public FixedVector3 BoxExtents;

    public Fixed CapsuleRadius;

    /// <summary>Full capsule height along local y, caps included.</summary>
    public Fixed CapsuleHeight;

    public FixedVector3 PositionOffset;

    /// <summary>Euler angles in degrees; only the turn about z is used, the only one the game has.</summary>
    public FixedVector3 RotationOffset;

    /// <summary>The parts of a compound, in order; a part may be a compound. A compound's offsets add to its parts'.</summary>
    public List<AreaShapeConfig> CompoundShapes = [];

    /// <summary>The shape value for a component (what a prototype's user step stores).</summary>
    public AreaShape CreateShape(FrameBase frame) => AreaShape.Create(this);
}
