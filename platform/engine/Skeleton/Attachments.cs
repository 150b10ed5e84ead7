using System.Numerics;

namespace Vallorin.Engine.Skeleton;

/// <summary>Something a slot shows: a vector shape or a texture region, placed in its bone's space.</summary>
public abstract class Attachment(string name)
{
    public string Name { get; } = name;

    /// <summary>Multiplied with the slot's colour and the material's tint.</summary>
    public Color Color { get; init; } = Color.white;

    /// <summary>The rig material it is drawn with, or null for none.</summary>
    public string? Material { get; init; }

    public override string ToString() => Name;
}

/// <summary>A filled vector shape, kept as a triangle mesh in bone space so drawing only moves its vertices.</summary>
public abstract class ShapeAttachment : Attachment
{
    protected ShapeAttachment(string name, Vector2[] vertices, ushort[] triangles) : base(name)
    {
        Vertices = vertices;
        Triangles = triangles;
    }

    public IReadOnlyList<Vector2> Vertices { get; }

    /// <summary>Three vertex indices per triangle.</summary>
    public IReadOnlyList<ushort> Triangles { get; }

    internal Vector2[] VertexArray => (Vector2[])Vertices;
    internal ushort[] TriangleArray => (ushort[])Triangles;

    /// <summary>
    /// How far, in screen pixels, a chord of a coarser curve may fall inside the true curve. Edges are drawn without
    /// smoothing, so a pixel changes only where its centre lies that close to the edge: a few along a head or a
    /// corner, which the eye does not see at the size a unit is drawn.
    /// </summary>
    internal const float ChordTolerance = 0.2f;

    /// <summary>
    /// The mesh to draw where one unit of bone space is <paramref name="pixelsPerUnit"/> screen pixels: curved shapes
    /// give fewer corners when small on the screen; the outline of a polygon is its mesh at every size.
    /// </summary>
    internal virtual void MeshFor(float pixelsPerUnit, out Vector2[] vertices, out ushort[] triangles)
    {
        vertices = VertexArray;
        triangles = TriangleArray;
    }

    /// <summary>
    /// The fewest segments of equal angle, from <paramref name="least"/> to <paramref name="most"/>, that sweep
    /// <paramref name="sweep"/> radians of a circle <paramref name="radiusPixels"/> across within the chord tolerance.
    /// </summary>
    internal static int SegmentsFor(float radiusPixels, float sweep, int least, int most)
    {
        // A chord over an angle θ lies r(1 − cos θ/2) inside the arc.
        if (!(radiusPixels > ChordTolerance)) return least;
        var angle = 2 * MathF.Acos(1 - ChordTolerance / radiusPixels);
        var segments = angle > 0 ? MathF.Ceiling(sweep / angle) : most;
        return segments >= most ? most : Math.Max(least, (int)segments);
    }
}

/// <summary>A simple polygon (convex or not, either winding) given by its outline.</summary>
public sealed class PolygonAttachment : ShapeAttachment
{
    public PolygonAttachment(string name, IReadOnlyList<Vector2> outline) : base(name, [.. outline], Triangulator.Triangulate(outline)) { }
}

/// <summary>A circle in bone space.</summary>
public sealed class CircleAttachment : ShapeAttachment
{
    /// <summary>The fewest segments a circle is drawn with, however small.</summary>
    private const int LeastSegments = 6;

    // Coarser rings by segment count, made when first drawn at a size that needs them and shared by every skeleton
    // that shows this attachment.
    private readonly (Vector2[] Vertices, ushort[] Triangles)?[] _levels;

    public CircleAttachment(string name, Vector2 center, float radius, int segments = 24) : base(name, Ring(center, radius, segments), Fan(segments))
    {
        Center = center;
        Radius = radius;
        Segments = Math.Max(3, segments);
        _levels = new (Vector2[], ushort[])?[Segments];
    }

    public Vector2 Center { get; }
    public float Radius { get; }

    /// <summary>Segments of the ring at full detail (<see cref="ShapeAttachment.Vertices"/>).</summary>
    public int Segments { get; }

    internal override void MeshFor(float pixelsPerUnit, out Vector2[] vertices, out ushort[] triangles)
    {
        var segments = SegmentsFor(Radius * pixelsPerUnit, MathF.Tau, Math.Min(LeastSegments, Segments), Segments);
        if (segments == Segments)
        {
            base.MeshFor(pixelsPerUnit, out vertices, out triangles);
            return;
        }
        var level = _levels[segments] ??= (Ring(Center, Radius, segments), Fan(segments));
        (vertices, triangles) = level;
    }

    private static Vector2[] Ring(Vector2 center, float radius, int segments)
    {
        if (radius <= 0) throw new ArgumentOutOfRangeException(nameof(radius), "a circle's radius must be positive");
        var points = new Vector2[Math.Max(3, segments)];
        for (var i = 0; i < points.Length; i++)
        {
            var a = i * MathF.Tau / points.Length;
            points[i] = center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
        }
        return points;
    }

    internal static ushort[] Fan(int count)
    {
        count = Math.Max(3, count);
        var triangles = new ushort[(count - 2) * 3];
        for (var i = 0; i < count - 2; i++)
        {
            triangles[i * 3] = 0;
            triangles[i * 3 + 1] = (ushort)(i + 1);
            triangles[i * 3 + 2] = (ushort)(i + 2);
        }
        return triangles;
    }
}

/// <summary>A rectangle with rounded corners, centred on a point of bone space and turned by <see cref="Rotation"/> degrees.</summary>
public sealed class RoundedRectAttachment : ShapeAttachment
{
    private const int CornerSegments = 6;

    // Coarser outlines by segments a corner, made when first drawn at a size that needs them.
    private readonly (Vector2[] Vertices, ushort[] Triangles)?[] _levels = new (Vector2[], ushort[])?[CornerSegments];

    public RoundedRectAttachment(string name, Vector2 center, float width, float height, float cornerRadius, float rotation = 0)
        : this(name, Outline(center, width, height, cornerRadius, rotation, CornerSegments))
    {
        Center = center;
        Width = width;
        Height = height;
        CornerRadius = cornerRadius;
        Rotation = rotation;
        (Sin, Cos) = MathF.SinCos(rotation * Mathf.Deg2Rad);
    }

    private RoundedRectAttachment(string name, Vector2[] outline) : base(name, outline, CircleAttachment.Fan(outline.Length)) { }

    public Vector2 Center { get; }
    public float Width { get; }
    public float Height { get; }
    public float CornerRadius { get; }
    public float Rotation { get; }

    // The turn's sine and cosine, worked out once for every frame it is drawn in.
    internal float Sin { get; }
    internal float Cos { get; }

    internal override void MeshFor(float pixelsPerUnit, out Vector2[] vertices, out ushort[] triangles)
    {
        var radius = Math.Clamp(CornerRadius, 0, MathF.Min(Width, Height) / 2);
        var steps = radius > 0 ? SegmentsFor(radius * pixelsPerUnit, MathF.PI / 2, 1, CornerSegments) : CornerSegments;
        if (steps == CornerSegments)
        {
            base.MeshFor(pixelsPerUnit, out vertices, out triangles);
            return;
        }
        var level = _levels[steps] ??= Level(Outline(Center, Width, Height, CornerRadius, Rotation, steps));
        (vertices, triangles) = level;
    }

    private static (Vector2[], ushort[]) Level(Vector2[] outline) => (outline, CircleAttachment.Fan(outline.Length));

    private static Vector2[] Outline(Vector2 center, float width, float height, float radius, float rotation, int cornerSegments)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a rectangle's size must be positive");
        radius = Math.Clamp(radius, 0, MathF.Min(width, height) / 2);
        var hx = width / 2 - radius;
        var hy = height / 2 - radius;
        // Corner centres counter-clockwise from the top right, each swept a quarter turn.
        Span<Vector2> corners = [new(hx, hy), new(-hx, hy), new(-hx, -hy), new(hx, -hy)];
        var steps = radius > 0 ? cornerSegments : 0;
        var points = new Vector2[4 * (steps + 1)];
        var (sin, cos) = MathF.SinCos(rotation * Mathf.Deg2Rad);
        var n = 0;
        for (var c = 0; c < 4; c++)
            for (var s = 0; s <= steps; s++)
            {
                var a = (c + (steps == 0 ? 0.5f : s / (float)steps)) * MathF.PI / 2;
                var p = corners[c] + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
                points[n++] = center + new Vector2(p.X * cos - p.Y * sin, p.X * sin + p.Y * cos);
            }
        return points;
    }
}

/// <summary>
/// A rectangle of a texture made in code, found by name among the engine's resources when first drawn. Placed like a
/// shape: centre, size and rotation in bone space.
/// </summary>
public sealed class RegionAttachment(string name, string texturePath, Rect source, Vector2 center, float width, float height, float rotation = 0)
    : Attachment(name)
{
    public string TexturePath { get; } = texturePath;

    /// <summary>Pixel rectangle of the texture, rows from the top.</summary>
    public Rect Source { get; } = source;

    public Vector2 Center { get; } = center;
    public float Width { get; } = width;
    public float Height { get; } = height;
    public float Rotation { get; } = rotation;

    /// <summary>Corners in bone space: bottom-left, bottom-right, top-right, top-left.</summary>
    internal void Corners(Span<Vector2> corners)
    {
        var (sin, cos) = MathF.SinCos(Rotation * Mathf.Deg2Rad);
        float hx = Width / 2, hy = Height / 2;
        Span<Vector2> local = [new(-hx, -hy), new(hx, -hy), new(hx, hy), new(-hx, hy)];
        for (var i = 0; i < 4; i++) corners[i] = Center + new Vector2(local[i].X * cos - local[i].Y * sin, local[i].X * sin + local[i].Y * cos);
    }
}

/// <summary>Ear clipping for simple polygons.</summary>
internal static class Triangulator
{
    public static ushort[] Triangulate(IReadOnlyList<Vector2> outline)
    {
        var n = outline.Count;
        if (n < 3) throw new ArgumentException("a polygon needs at least three points", nameof(outline));
        if (n > ushort.MaxValue) throw new ArgumentException("a polygon has too many points", nameof(outline));
        var area = 0f;
        for (var i = 0; i < n; i++) area += Cross(outline[(i + n - 1) % n], outline[i]);
        var ccw = area > 0;
        var remaining = Enumerable.Range(0, n).ToList();
        var triangles = new List<ushort>((n - 2) * 3);
        var guard = n * n;
        while (remaining.Count > 3 && guard-- > 0)
        {
            var clipped = false;
            for (var i = 0; i < remaining.Count; i++)
            {
                var ia = remaining[(i + remaining.Count - 1) % remaining.Count];
                var ib = remaining[i];
                var ic = remaining[(i + 1) % remaining.Count];
                if (!IsEar(outline, remaining, ia, ib, ic, ccw)) continue;
                triangles.Add((ushort)ia);
                triangles.Add((ushort)ib);
                triangles.Add((ushort)ic);
                remaining.RemoveAt(i);
                clipped = true;
                break;
            }
            // A degenerate outline (self-touching, collinear run) leaves no ear; fan the rest rather than loop.
            if (!clipped) break;
        }
        for (var i = 1; i + 1 < remaining.Count; i++)
        {
            triangles.Add((ushort)remaining[0]);
            triangles.Add((ushort)remaining[i]);
            triangles.Add((ushort)remaining[i + 1]);
        }
        return [.. triangles];
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static float Cross(Vector2 o, Vector2 a, Vector2 b) => Cross(a - o, b - o);

    private static bool IsEar(IReadOnlyList<Vector2> p, List<int> remaining, int ia, int ib, int ic, bool ccw)
    {
        var turn = Cross(p[ia], p[ib], p[ic]);
        if (ccw ? turn <= 0 : turn >= 0) return false;
        foreach (var j in remaining)
        {
            if (j == ia || j == ib || j == ic) continue;
            if (Inside(p[j], p[ia], p[ib], p[ic])) return false;
        }
        return true;
    }

    private static bool Inside(Vector2 q, Vector2 a, Vector2 b, Vector2 c)
    {
        var d1 = Cross(a, b, q);
        var d2 = Cross(b, c, q);
        var d3 = Cross(c, a, q);
        var neg = d1 < 0 || d2 < 0 || d3 < 0;
        var pos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(neg && pos);
    }
}
