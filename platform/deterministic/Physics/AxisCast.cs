namespace Vallorin.Deterministic;

/// <summary>
/// The first touch of a cast along x between cores whose outlines are axis-aligned (a point, a segment along x or
/// y, an unturned rectangle), in closed form. Between such outlines <see cref="Outline2D"/> measures exactly the
/// distance between their x-y bounds, and the z part does not change along the path, so the gap at an offset o
/// along x is <c>max(0, p - o, o - q)² + c</c>: the touching offsets are one interval, found with one square root.
/// The raw fraction answered is the least one whose offset (rounded as <see cref="RawVector3.Scale"/> rounds) lies in
/// it: what the search of <see cref="Narrowphase.SearchCast"/> finds, as its gap falls, stays, then rises strictly
/// when each raw fraction moves the shape by at least one raw unit (a path of at least one unit).
/// </summary>
internal static class AxisCast
{
    /// <summary>Whether the cast can be answered here; the same answer as the search is then certain.</summary>
    public static bool Applies(in ShapeCore moving, RawVector3 displacement, in ShapeCore other) =>
        displacement.Y == 0 && displacement.Z == 0 && RawMath.Abs(displacement.X) >= Narrowphase.FullFraction
        && IsAxisAligned(moving) && IsAxisAligned(other);

    public static bool Cast(in ShapeCore moving, long dx, in ShapeCore other, out long fraction)
    {
        fraction = 0;
        Bounds(moving, out var aMinX, out var aMaxX, out var aMinY, out var aMaxY);
        Bounds(other, out var bMinX, out var bMaxX, out var bMinY, out var bMaxY);
        var gy = RawMath.Max(0, RawMath.Max(bMinY - aMaxY, aMinY - bMaxY));
        long dz = moving.ZMax < other.ZMin ? other.ZMin - moving.ZMax : other.ZMax < moving.ZMin ? moving.ZMin - other.ZMax : 0;
        var reach = (Int128)(moving.Radius + other.Radius);
        var room = reach * reach - (Int128)gy * gy - (Int128)dz * dz;
        if (room < 0)
        {
            return false;
        }
        // The x gap may be at most s: the offsets from low to high touch.
        var s = IntegerSqrt.Floor(room);
        var low = bMinX - aMaxX - s;
        var high = bMaxX - aMinX + s;
        long t;
        if (low <= 0 && high >= 0)
        {
            t = 0;
        }
        else if (dx > 0)
        {
            if (low <= 0)
            {
                return false;
            }
            // The least t with floor(dx t / 65536) >= low.
            t = (long)(((Int128)low * Narrowphase.FullFraction + dx - 1) / dx);
        }
        else
        {
            if (high >= 0)
            {
                return false;
            }
            // The least t with floor(dx t / 65536) <= high.
            t = (long)((Int128)(-high - 1) * Narrowphase.FullFraction / -dx) + 1;
        }
        if (t > Narrowphase.FullFraction)
        {
            return false;
        }
        var offset = (long)(((Int128)dx * t) >> Fixed.FractionBits);
        if (offset < low || offset > high)
        {
            return false;
        }
        fraction = t;
        return true;
    }

    // Rectangles must have both sides: a flat one gives the separating-axis test a zero axis, which it skips.
    private static bool IsAxisAligned(in ShapeCore core)
    {
        var v = core.Vertices;
        switch (core.Count)
        {
            case 1:
                return true;
            case 2:
                return (v[0].X == v[1].X) != (v[0].Y == v[1].Y);
            case 4:
                var sidesAlongX = v[0].Y == v[1].Y && v[1].X == v[2].X && v[2].Y == v[3].Y && v[3].X == v[0].X;
                var sidesAlongY = v[0].X == v[1].X && v[1].Y == v[2].Y && v[2].X == v[3].X && v[3].Y == v[0].Y;
                return (sidesAlongX || sidesAlongY) && (v[0].X != v[2].X) && (v[0].Y != v[2].Y);
            default:
                return false;
        }
    }

    private static void Bounds(in ShapeCore core, out long minX, out long maxX, out long minY, out long maxY)
    {
        minX = maxX = core.Vertices[0].X;
        minY = maxY = core.Vertices[0].Y;
        for (var i = 1; i < core.Count; i++)
        {
            minX = RawMath.Min(minX, core.Vertices[i].X);
            maxX = RawMath.Max(maxX, core.Vertices[i].X);
            minY = RawMath.Min(minY, core.Vertices[i].Y);
            maxY = RawMath.Max(maxY, core.Vertices[i].Y);
        }
    }
}
