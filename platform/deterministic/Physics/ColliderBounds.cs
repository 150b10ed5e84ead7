namespace Vallorin.Deterministic;

/// <summary>Cheap bounds used to skip colliders before their shapes are placed.</summary>
internal static class ColliderBounds
{
    /// <summary>
    /// A reach from the owner's position that holds the whole shape along every axis, without a square root:
    /// sums of absolute components bound the Euclidean lengths from above.
    /// </summary>
    public static long Reach(in Shape3D shape)
    {
        var offset = RawMath.Abs(shape.PositionOffset.X.RawValue) + RawMath.Abs(shape.PositionOffset.Y.RawValue)
            + RawMath.Abs(shape.PositionOffset.Z.RawValue);
        var body = shape.Type switch
        {
            Shape3DType.Sphere => RawMath.Abs(shape.Radius.RawValue),
            Shape3DType.Box => RawMath.Abs(shape.BoxExtents.X.RawValue) + RawMath.Abs(shape.BoxExtents.Y.RawValue)
                + RawMath.Abs(shape.BoxExtents.Z.RawValue),
            Shape3DType.Capsule => RawMath.Max(RawMath.Abs(shape.Height.RawValue) >> 1, RawMath.Abs(shape.Radius.RawValue)),
            _ => 0,
        };
        return offset + body;
    }
}
