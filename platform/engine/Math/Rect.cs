/*
 * An immutable rectangle stored as corner and size, with edges and corners computed on demand.
 * Methods that change it return a new one.
 */
using System.Numerics;

namespace Vallorin.Engine;

/// <summary>An axis-aligned rectangle; in screen space its origin is the bottom-left corner, y up.</summary>
public readonly record struct Rect(float x, float y, float width, float height)
{
    /// <summary>
    /// Expects the minimum not to exceed the maximum; the corners aren't swapped, so the size would
    /// turn negative.
    /// </summary>
    public static Rect MinMax(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);
    public static Rect MinMax(Vector2 min, Vector2 max) => MinMax(min.X, min.Y, max.X, max.Y);

    public float xMin => x;
    public float yMin => y;
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 min => new(x, y);
    public Vector2 max => new(x + width, y + height);
    public Vector2 size => new(width, height);
    public Vector2 position => new(x, y);
    public Vector2 center => new(x + width / 2, y + height / 2);

    /// <summary>
    /// The left and bottom edges belong to the rectangle, the right and top don't, so a point on
    /// the border of two adjoining rectangles hits only one.
    /// </summary>
    public bool Contains(Vector2 point) => point.X >= x && point.X < x + width && point.Y >= y && point.Y < y + height;

    /// <summary>
    /// Strict comparisons: rectangles that merely share an edge don't overlap.
    /// </summary>
    public bool Overlaps(Rect other) => other.xMax > xMin && other.xMin < xMax && other.yMax > yMin && other.yMin < yMax;

    /// <summary>The overlap of two rectangles; empty (zero size) when they do not meet.</summary>
    public Rect Intersect(Rect other)
    {
        var x0 = MathF.Max(xMin, other.xMin);
        var y0 = MathF.Max(yMin, other.yMin);
        var x1 = MathF.Min(xMax, other.xMax);
        var y1 = MathF.Min(yMax, other.yMax);
        return x1 <= x0 || y1 <= y0 ? new Rect(x0, y0, 0, 0) : MinMax(x0, y0, x1, y1);
    }

    /// <summary>
    /// Positive amounts shrink and negative ones grow: 10 left and right turns width 100 into 80.
    /// </summary>
    public Rect Inset(float left, float right, float bottom, float top) => MinMax(xMin + left, yMin + bottom, xMax - right, yMax - top);
}
