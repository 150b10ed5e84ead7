namespace Vallorin.Deterministic;

/// <summary>Overlap, contact and cast between two placed cores, in raw fixed-point integers only.</summary>
internal static class Narrowphase
{
    public const long FullFraction = Fixed.OneRaw;

    /// <summary>Squared distance between the cores (radii not counted) and the closest point of each.</summary>
    public static Int128 CoreDistanceSquared(in ShapeCore a, in ShapeCore b, out RawVector3 onA, out RawVector3 onB)
    {
        Int128 planar = 0;
        RawVector2 pa = default, pb = default;
        if (!Outline2D.Intersect(a, b))
        {
            planar = Outline2D.DistanceSquared(a, b, out pa, out pb);
        }
        long za, zb;
        if (a.ZMax < b.ZMin)
        {
            (za, zb) = (a.ZMax, b.ZMin);
        }
        else if (b.ZMax < a.ZMin)
        {
            (za, zb) = (a.ZMin, b.ZMax);
        }
        else
        {
            za = zb = RawMath.Max(a.ZMin, b.ZMin);
        }
        onA = new RawVector3(pa.X, pa.Y, za);
        onB = new RawVector3(pb.X, pb.Y, zb);
        var dz = (Int128)(za - zb);
        return planar + dz * dz;
    }

    /// <summary>Whether the shapes touch or overlap.</summary>
    public static bool Overlaps(in ShapeCore a, in ShapeCore b) => Gap(a, b) <= 0;

    /// <summary>Squared core distance minus squared radius sum: 0 or less when the shapes touch.</summary>
    public static Int128 Gap(in ShapeCore a, in ShapeCore b)
    {
        if (!BoundsTouch(a, b))
        {
            return Int128.MaxValue;
        }
        var reach = (Int128)(a.Radius + b.Radius);
        return CoreDistanceSquared(a, b, out _, out _) - reach * reach;
    }

    public static bool BoundsTouch(in ShapeCore a, in ShapeCore b) =>
        a.MinX <= b.MaxX && b.MinX <= a.MaxX && a.MinY <= b.MaxY && b.MinY <= a.MaxY && a.MinZ <= b.MaxZ && b.MinZ <= a.MaxZ;

    /// <summary>
    /// Contact of overlapping shapes: the unit normal along which <paramref name="a"/> leaves <paramref name="b"/>
    /// and the depth to move it. Cores apart: along their closest points. Cores crossing: the axis of least
    /// penetration among the outlines' axes and z (earlier axes win ties).
    /// </summary>
    public static void Contact(in ShapeCore a, in ShapeCore b, out RawVector3 normal, out long depth)
    {
        var distanceSquared = CoreDistanceSquared(a, b, out var onA, out var onB);
        if (distanceSquared > 0)
        {
            var distance = IntegerSqrt.Floor(distanceSquared);
            var delta = onA - onB;
            normal = distance == 0
                ? new RawVector3(0, 0, Fixed.OneRaw)
                : new RawVector3(Unit(delta.X, distance), Unit(delta.Y, distance), Unit(delta.Z, distance));
            depth = RawMath.Max(0, a.Radius + b.Radius - distance);
            return;
        }
        Span<RawVector2> axes = stackalloc RawVector2[4];
        var count = Outline2D.Axes(a, axes);
        count += Outline2D.Axes(b, axes[count..]);
        var centerA = a.Center;
        var centerB = b.Center;
        depth = OverlapAlong(a.MinZ, a.MaxZ, b.MinZ, b.MaxZ);
        normal = new RawVector3(0, 0, centerA.Z < centerB.Z ? -Fixed.OneRaw : Fixed.OneRaw);
        var bestDepth = depth;
        var bestNormal = normal;
        for (var i = 0; i < count; i++)
        {
            var length = IntegerSqrt.Floor(RawVector2.Dot(axes[i], axes[i]));
            if (length == 0)
            {
                continue;
            }
            var axis = new RawVector2(Unit(axes[i].X, length), Unit(axes[i].Y, length));
            Project(a, axis, out var minA, out var maxA);
            Project(b, axis, out var minB, out var maxB);
            var overlap = OverlapAlong(minA, maxA, minB, maxB);
            if (overlap < bestDepth)
            {
                bestDepth = overlap;
                var flip = RawVector2.Dot(new RawVector2(centerA.X, centerA.Y), axis) < RawVector2.Dot(new RawVector2(centerB.X, centerB.Y), axis);
                bestNormal = flip ? new RawVector3(-axis.X, -axis.Y, 0) : new RawVector3(axis.X, axis.Y, 0);
            }
        }
        normal = bestNormal;
        depth = bestDepth;
    }

    /// <summary>
    /// The first fraction (raw, 0 to 65536) of <paramref name="displacement"/> at which <paramref name="moving"/>
    /// touches <paramref name="other"/>, or false when it never does: in closed form for unturned shapes cast along x
    /// (<see cref="AxisCast"/>, the same answer), else by <see cref="SearchCast"/>.
    /// </summary>
    public static bool Cast(in ShapeCore moving, RawVector3 displacement, in ShapeCore other, out long fraction) =>
        AxisCast.Applies(moving, displacement, other)
            ? AxisCast.Cast(moving, displacement.X, other, out fraction)
            : SearchCast(moving, displacement, other, out fraction);

    /// <summary>
    /// <see cref="Cast"/> by search. The distance along a straight path to a convex shape is convex, so a search for
    /// its low point finds whether they meet, then a bisection finds the first touching raw fraction.
    /// </summary>
    public static bool SearchCast(in ShapeCore moving, RawVector3 displacement, in ShapeCore other, out long fraction)
    {
        fraction = 0;
        if (Overlaps(moving, other))
        {
            return true;
        }
        var end = moving.Translated(displacement);
        if (!SweptBoundsTouch(moving, end, other))
        {
            return false;
        }
        long hit;
        if (GapAt(moving, displacement, other, FullFraction) <= 0)
        {
            hit = FullFraction;
        }
        else if (!FindTouch(moving, displacement, other, out hit))
        {
            return false;
        }
        long low = 0;
        while (hit - low > 1)
        {
            var middle = low + ((hit - low) >> 1);
            if (GapAt(moving, displacement, other, middle) <= 0)
            {
                hit = middle;
            }
            else
            {
                low = middle;
            }
        }
        fraction = hit;
        return true;
    }

    // Ternary search of the convex gap for a fraction where the shapes touch.
    private static bool FindTouch(in ShapeCore moving, RawVector3 displacement, in ShapeCore other, out long touch)
    {
        long low = 0, high = FullFraction;
        while (high - low > 2)
        {
            var third = (high - low) / 3;
            var m1 = low + third;
            var m2 = high - third;
            var g1 = GapAt(moving, displacement, other, m1);
            if (g1 <= 0)
            {
                touch = m1;
                return true;
            }
            var g2 = GapAt(moving, displacement, other, m2);
            if (g2 <= 0)
            {
                touch = m2;
                return true;
            }
            if (g1 < g2)
            {
                high = m2;
            }
            else if (g1 > g2)
            {
                low = m1;
            }
            else
            {
                (low, high) = (m1, m2);
            }
        }
        for (var t = low; t <= high; t++)
        {
            if (GapAt(moving, displacement, other, t) <= 0)
            {
                touch = t;
                return true;
            }
        }
        touch = 0;
        return false;
    }

    // The true gap, without the bounds shortcut of Gap: a flat "far" value would hide the slope the search follows.
    private static Int128 GapAt(in ShapeCore moving, RawVector3 displacement, in ShapeCore other, long fraction)
    {
        var at = moving.Translated(displacement.Scale(fraction));
        var reach = (Int128)(at.Radius + other.Radius);
        return CoreDistanceSquared(at, other, out _, out _) - reach * reach;
    }

    private static bool SweptBoundsTouch(in ShapeCore start, in ShapeCore end, in ShapeCore other) =>
        RawMath.Min(start.MinX, end.MinX) <= other.MaxX && other.MinX <= RawMath.Max(start.MaxX, end.MaxX)
        && RawMath.Min(start.MinY, end.MinY) <= other.MaxY && other.MinY <= RawMath.Max(start.MaxY, end.MaxY)
        && RawMath.Min(start.MinZ, end.MinZ) <= other.MaxZ && other.MinZ <= RawMath.Max(start.MaxZ, end.MaxZ);

    private static void Project(in ShapeCore core, RawVector2 unitAxis, out long min, out long max)
    {
        min = max = (long)(RawVector2.Dot(core.Vertices[0], unitAxis) >> Fixed.FractionBits);
        for (var i = 1; i < core.Count; i++)
        {
            var p = (long)(RawVector2.Dot(core.Vertices[i], unitAxis) >> Fixed.FractionBits);
            min = RawMath.Min(min, p);
            max = RawMath.Max(max, p);
        }
        min -= core.Radius;
        max += core.Radius;
    }

    private static long OverlapAlong(long minA, long maxA, long minB, long maxB) => RawMath.Min(maxA - minB, maxB - minA);

    private static long Unit(long component, long length) => RawMath.MulDiv(component, Fixed.OneRaw, length);
}
