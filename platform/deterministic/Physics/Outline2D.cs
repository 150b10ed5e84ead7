namespace Vallorin.Deterministic;

/// <summary>
/// Exact tests between the x-y outlines of two cores (points, segments, rectangles): intersection by
/// separating axes in 128-bit integers, and the closest pair of points when they are apart.
/// </summary>
internal static class Outline2D
{
    /// <summary>Whether the outlines touch or overlap (touching counts).</summary>
    public static bool Intersect(in ShapeCore a, in ShapeCore b)
    {
        if (a.Count == 1 && b.Count == 1)
        {
            return a.Vertices[0].X == b.Vertices[0].X && a.Vertices[0].Y == b.Vertices[0].Y;
        }
        return !HasSeparatingAxis(a, a, b) && !HasSeparatingAxis(b, a, b);
    }

    /// <summary>The axes that can separate <paramref name="core"/> from a convex outline (not normalised).</summary>
    public static int Axes(in ShapeCore core, Span<RawVector2> axes)
    {
        switch (core.Count)
        {
            case 2:
                var edge = core.Vertices[1] - core.Vertices[0];
                axes[0] = edge.Perpendicular;
                axes[1] = edge;
                return 2;
            case 4:
                axes[0] = (core.Vertices[1] - core.Vertices[0]).Perpendicular;
                axes[1] = (core.Vertices[2] - core.Vertices[1]).Perpendicular;
                return 2;
            default:
                return 0;
        }
    }

    /// <summary>
    /// Squared distance between outlines that do not intersect, with the closest point of each.
    /// For disjoint convex outlines one point of the closest pair is a vertex of one of them.
    /// </summary>
    public static Int128 DistanceSquared(in ShapeCore a, in ShapeCore b, out RawVector2 onA, out RawVector2 onB)
    {
        var best = Int128.MaxValue;
        onA = a.Vertices[0];
        onB = b.Vertices[0];
        for (var i = 0; i < a.Count; i++)
        {
            var vertex = a.Vertices[i];
            for (var e = 0; e < EdgeCount(b); e++)
            {
                var point = ClosestOnEdge(b, e, vertex);
                var d = RawVector2.Dot(vertex - point, vertex - point);
                if (d < best)
                {
                    (best, onA, onB) = (d, vertex, point);
                }
            }
        }
        for (var i = 0; i < b.Count; i++)
        {
            var vertex = b.Vertices[i];
            for (var e = 0; e < EdgeCount(a); e++)
            {
                var point = ClosestOnEdge(a, e, vertex);
                var d = RawVector2.Dot(vertex - point, vertex - point);
                if (d < best)
                {
                    (best, onA, onB) = (d, point, vertex);
                }
            }
        }
        return best;
    }

    private static bool HasSeparatingAxis(in ShapeCore owner, in ShapeCore a, in ShapeCore b)
    {
        Span<RawVector2> axes = stackalloc RawVector2[2];
        var count = Axes(owner, axes);
        for (var i = 0; i < count; i++)
        {
            if (axes[i].IsZero)
            {
                continue;
            }
            Project(a, axes[i], out var minA, out var maxA);
            Project(b, axes[i], out var minB, out var maxB);
            if (maxA < minB || maxB < minA)
            {
                return true;
            }
        }
        return false;
    }

    private static void Project(in ShapeCore core, RawVector2 axis, out Int128 min, out Int128 max)
    {
        min = max = RawVector2.Dot(core.Vertices[0], axis);
        for (var i = 1; i < core.Count; i++)
        {
            var p = RawVector2.Dot(core.Vertices[i], axis);
            if (p < min)
            {
                min = p;
            }
            if (p > max)
            {
                max = p;
            }
        }
    }

    // A point has one degenerate edge (itself), a segment one, a rectangle four.
    private static int EdgeCount(in ShapeCore core) => core.Count == 4 ? 4 : 1;

    private static RawVector2 ClosestOnEdge(in ShapeCore core, int edge, RawVector2 point)
    {
        if (core.Count == 1)
        {
            return core.Vertices[0];
        }
        var start = core.Vertices[edge];
        var end = core.Vertices[core.Count == 2 ? 1 : (edge + 1) & 3];
        var direction = end - start;
        var lengthSquared = RawVector2.Dot(direction, direction);
        var along = RawVector2.Dot(point - start, direction);
        if (lengthSquared == 0 || along <= 0)
        {
            return start;
        }
        if (along >= lengthSquared)
        {
            return end;
        }
        return new RawVector2(
            start.X + (long)(direction.X * along / lengthSquared),
            start.Y + (long)(direction.Y * along / lengthSquared));
    }
}
