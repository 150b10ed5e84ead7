using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Vallorin.Deterministic;

/// <summary>
/// The shape value of an area, storable in components: one shape, or a compound of up to
/// <see cref="MaxParts"/> shapes. A query with it answers every collider any part meets, once.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
public struct AreaShape : IEquatable<AreaShape>
{
    public const int MaxParts = 4;

    public int Count;
    public PartBuffer Parts;

    [InlineArray(MaxParts)]
    public struct PartBuffer
    {
        private Shape3D _element;
    }

    public readonly bool IsValid => Count > 0;

    public static AreaShape From(Shape3D shape)
    {
        var area = new AreaShape();
        if (shape.IsValid)
        {
            area.Count = 1;
            area.Parts[0] = shape;
        }
        return area;
    }

    public static implicit operator AreaShape(Shape3D shape) => From(shape);

    /// <summary>
    /// Builds the shape a config describes. Parts beyond <see cref="MaxParts"/> and parts of kind None are
    /// left out with a warning, since simulation code does not throw.
    /// </summary>
    public static AreaShape Create(AreaShapeConfig? config)
    {
        var area = new AreaShape();
        if (config is not null)
        {
            Add(ref area, config, FixedVector3.Zero, Fixed.Zero);
        }
        return area;
    }

    /// <summary>Writes or reads the count, then every part slot (unused ones too, so the size never varies).</summary>
    public static void Serialize(ref AreaShape shape, FrameSerializer serializer)
    {
        serializer.Serialize(ref shape.Count);
        if (serializer.Reading && (uint)shape.Count > MaxParts)
        {
            throw new FrameSerializationException($"An area shape declares {shape.Count} parts; at most {MaxParts} exist.");
        }
        for (var i = 0; i < MaxParts; i++)
        {
            Shape3D.Serialize(ref shape.Parts[i], serializer);
        }
    }

    public static unsafe void Serialize(void* ptr, FrameSerializer serializer) => Serialize(ref *(AreaShape*)ptr, serializer);

    public readonly bool Equals(AreaShape other)
    {
        if (Count != other.Count)
        {
            return false;
        }
        for (var i = 0; i < Count; i++)
        {
            if (!Parts[i].Equals(other.Parts[i]))
            {
                return false;
            }
        }
        return true;
    }

    public override readonly bool Equals(object? obj) => obj is AreaShape other && Equals(other);

    public override readonly int GetHashCode()
    {
        var hash = Count;
        for (var i = 0; i < Count; i++)
        {
            hash = HashCodeUtils.Combine(hash, Parts[i].GetHashCode());
        }
        return hash;
    }

    private static void Add(ref AreaShape area, AreaShapeConfig config, FixedVector3 offset, Fixed degrees)
    {
        var position = offset + config.PositionOffset;
        var turn = degrees + config.RotationOffset.Z;
        Shape3D shape;
        switch (config.ShapeType)
        {
            case AreaShapeKind.Compound:
                foreach (var part in config.CompoundShapes)
                {
                    if (part is not null)
                    {
                        Add(ref area, part, position, turn);
                    }
                }
                return;
            case AreaShapeKind.Sphere:
                shape = Shape3D.CreateSphere(config.SphereRadius, position);
                break;
            case AreaShapeKind.Box:
                shape = Shape3D.CreateBox(config.BoxExtents, position);
                break;
            case AreaShapeKind.Capsule:
                shape = Shape3D.CreateCapsule(config.CapsuleRadius, config.CapsuleHeight, position);
                break;
            default:
                Log.Warning($"Area shape part of kind {config.ShapeType} has no shape and is left out.");
                return;
        }
        if (turn != Fixed.Zero)
        {
            shape.RotationOffset = FixedQuaternion.RotationZ(turn);
        }
        if (area.Count == MaxParts)
        {
            Log.Warning($"Area shape has more than {MaxParts} parts; {shape} is left out.");
            return;
        }
        area.Parts[area.Count++] = shape;
    }
}
