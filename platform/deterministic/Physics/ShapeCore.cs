using System.Runtime.CompilerServices;

namespace Vallorin.Deterministic;

/// <summary>
/// A shape placed in the world, reduced to what the narrow phase needs. Every collider here is a prism:
/// a convex outline in the x-y plane (a point, a segment or a rectangle; rotation is about z only) times
/// a z range, inflated by a radius. A sphere is a point, a capsule a segment (its axis is local y), a box a
/// rectangle with a z range. Distances between two such products split into an x-y part and a z part.
/// </summary>
internal struct ShapeCore
{
    public int Count;
    public Corners Vertices;
    public long ZMin;
    public long ZMax;
    public long Radius;

    [InlineArray(4)]
    public struct Corners
    {
        private RawVector2 _element;
    }

    public readonly long MinX => ExtremeX(min: true) - Radius;

    public readonly long MaxX => ExtremeX(min: false) + Radius;

    public readonly long MinY => ExtremeY(min: true) - Radius;

    public readonly long MaxY => ExtremeY(min: false) + Radius;

    public readonly long MinZ => ZMin - Radius;

    public readonly long MaxZ => ZMax + Radius;

    public readonly RawVector3 Center
    {
        get
        {
            long x = 0, y = 0;
            for (var i = 0; i < Count; i++)
            {
                x += Vertices[i].X;
                y += Vertices[i].Y;
            }
            return new RawVector3(x / Count, y / Count, ZMin + ((ZMax - ZMin) >> 1));
        }
    }

    public readonly ShapeCore Translated(RawVector3 offset)
    {
        var moved = this;
        for (var i = 0; i < Count; i++)
        {
            moved.Vertices[i] = Vertices[i] + new RawVector2(offset.X, offset.Y);
        }
        moved.ZMin += offset.Z;
        moved.ZMax += offset.Z;
        return moved;
    }

    /// <summary>
    /// Places <paramref name="shape"/> at <paramref name="position"/> turned by the z rotation (cos, sin) of its owner.
    /// The shape's position offset turns with its owner; its rotation offset adds to the owner's.
    /// </summary>
    public static ShapeCore Create(in Shape3D shape, RawVector3 position, ZRotation rotation)
    {
        var offset = rotation.Apply(new RawVector2(shape.PositionOffset.X.RawValue, shape.PositionOffset.Y.RawValue));
        var center = new RawVector2(position.X + offset.X, position.Y + offset.Y);
        var z = position.Z + shape.PositionOffset.Z.RawValue;
        var turn = rotation.Combine(ZRotation.FromQuaternion(shape.RotationOffset));
        var core = new ShapeCore { ZMin = z, ZMax = z };
        switch (shape.Type)
        {
            case Shape3DType.Sphere:
                core.Count = 1;
                core.Vertices[0] = center;
                core.Radius = RawMath.Max(0, shape.Radius.RawValue);
                break;
            case Shape3DType.Capsule:
                core.Radius = RawMath.Max(0, shape.Radius.RawValue);
                var half = RawMath.Max(0, (shape.Height.RawValue >> 1) - core.Radius);
                if (half == 0)
                {
                    core.Count = 1;
                    core.Vertices[0] = center;
                }
                else
                {
                    var axis = turn.Apply(new RawVector2(0, half));
                    core.Count = 2;
                    core.Vertices[0] = center - axis;
                    core.Vertices[1] = center + axis;
                }
                break;
            case Shape3DType.Box:
                var ex = RawMath.Max(0, shape.BoxExtents.X.RawValue);
                var ey = RawMath.Max(0, shape.BoxExtents.Y.RawValue);
                var ez = RawMath.Max(0, shape.BoxExtents.Z.RawValue);
                var ax = turn.Apply(new RawVector2(ex, 0));
                var ay = turn.Apply(new RawVector2(0, ey));
                core.Count = 4;
                core.Vertices[0] = center - ax - ay;
                core.Vertices[1] = center + ax - ay;
                core.Vertices[2] = center + ax + ay;
                core.Vertices[3] = center - ax + ay;
                core.ZMin = z - ez;
                core.ZMax = z + ez;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(shape), shape.Type, "A collider needs a sphere, box or capsule shape.");
        }
        return core;
    }

    private readonly long ExtremeX(bool min)
    {
        var best = Vertices[0].X;
        for (var i = 1; i < Count; i++)
        {
            best = min ? RawMath.Min(best, Vertices[i].X) : RawMath.Max(best, Vertices[i].X);
        }
        return best;
    }

    private readonly long ExtremeY(bool min)
    {
        var best = Vertices[0].Y;
        for (var i = 1; i < Count; i++)
        {
            best = min ? RawMath.Min(best, Vertices[i].Y) : RawMath.Max(best, Vertices[i].Y);
        }
        return best;
    }
}
