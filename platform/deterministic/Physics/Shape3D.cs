using System.Runtime.InteropServices;

namespace Vallorin.Deterministic;

/// <summary>
/// One collider shape, relative to its owner: a sphere (<see cref="Radius"/>), a box (<see cref="BoxExtents"/>,
/// half-extents) or a capsule (<see cref="Radius"/> and full <see cref="Height"/> along local y), moved by
/// <see cref="PositionOffset"/>. Rotation is about z only: a box turned about z stays upright.
/// The owner's turn moves the offset and adds to <see cref="RotationOffset"/>.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
public struct Shape3D : IEquatable<Shape3D>
{
    public Shape3DType Type;
    public FixedVector3 BoxExtents;
    public Fixed Radius;
    public Fixed Height;
    public FixedVector3 PositionOffset;

    /// <summary>Turn of the shape about its offset point; only the part about z counts. All zero means none.</summary>
    public FixedQuaternion RotationOffset;

    public static Shape3D CreateSphere(Fixed radius, FixedVector3 positionOffset = default) =>
        new() { Type = Shape3DType.Sphere, Radius = radius, PositionOffset = positionOffset };

    public static Shape3D CreateBox(FixedVector3 halfExtents, FixedVector3 positionOffset = default) =>
        new() { Type = Shape3DType.Box, BoxExtents = halfExtents, PositionOffset = positionOffset };

    public static Shape3D CreateCapsule(Fixed radius, Fixed height, FixedVector3 positionOffset = default) =>
        new() { Type = Shape3DType.Capsule, Radius = radius, Height = height, PositionOffset = positionOffset };

    public readonly bool IsValid => Type != Shape3DType.None;

    /// <summary>Radius of the sphere about the owner's position that holds the whole shape.</summary>
    public readonly Fixed BroadRadius => PositionOffset.Magnitude + Type switch
    {
        Shape3DType.Sphere => Radius,
        Shape3DType.Box => BoxExtents.Magnitude,
        Shape3DType.Capsule => Height / 2 > Radius ? Height / 2 : Radius,
        _ => Fixed.Zero,
    };

    /// <summary>Writes or reads the shape through the frame serializer, fields in layout order.</summary>
    public static void Serialize(ref Shape3D shape, FrameSerializer serializer)
    {
        var type = (byte)shape.Type;
        serializer.Serialize(ref type);
        if (serializer.Reading && type > (byte)Shape3DType.Capsule)
        {
            throw new FrameSerializationException($"Frame data holds collider shape kind {type}, which is no {nameof(Shape3DType)}.");
        }
        shape.Type = (Shape3DType)type;
        serializer.Serialize(ref shape.BoxExtents);
        serializer.Serialize(ref shape.Radius);
        serializer.Serialize(ref shape.Height);
        serializer.Serialize(ref shape.PositionOffset);
        serializer.Serialize(ref shape.RotationOffset);
    }

    public static unsafe void Serialize(void* ptr, FrameSerializer serializer) => Serialize(ref *(Shape3D*)ptr, serializer);

    public readonly bool Equals(Shape3D other) =>
        Type == other.Type && BoxExtents == other.BoxExtents && Radius == other.Radius && Height == other.Height
        && PositionOffset == other.PositionOffset && RotationOffset == other.RotationOffset;

    public override readonly bool Equals(object? obj) => obj is Shape3D other && Equals(other);

    public override readonly int GetHashCode()
    {
        var hash = HashCodeUtils.Combine((int)Type, BoxExtents.GetHashCode());
        hash = HashCodeUtils.Combine(hash, Radius.GetHashCode());
        hash = HashCodeUtils.Combine(hash, Height.GetHashCode());
        hash = HashCodeUtils.Combine(hash, PositionOffset.GetHashCode());
        return HashCodeUtils.Combine(hash, RotationOffset.GetHashCode());
    }

    public override readonly string ToString() => Type switch
    {
        Shape3DType.Sphere => $"Sphere(r {Radius}, offset {PositionOffset})",
        Shape3DType.Box => $"Box(half {BoxExtents}, offset {PositionOffset})",
        Shape3DType.Capsule => $"Capsule(r {Radius}, h {Height}, offset {PositionOffset})",
        _ => "None",
    };
}
