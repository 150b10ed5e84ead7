namespace Vallorin.Deterministic;

/// <summary>An axis-aligned box in raw units: what a placed shape, or its sweep, can reach.</summary>
internal readonly record struct RawBox(RawVector3 Min, RawVector3 Max)
{
    /// <summary>The box around a shape at its start and end places (the same core twice for a query that does not move).</summary>
    public static RawBox Around(in ShapeCore start, in ShapeCore end) => new(
        new RawVector3(RawMath.Min(start.MinX, end.MinX), RawMath.Min(start.MinY, end.MinY), RawMath.Min(start.MinZ, end.MinZ)),
        new RawVector3(RawMath.Max(start.MaxX, end.MaxX), RawMath.Max(start.MaxY, end.MaxY), RawMath.Max(start.MaxZ, end.MaxZ)));

    public RawBox Union(RawBox other) => new(
        new RawVector3(RawMath.Min(Min.X, other.Min.X), RawMath.Min(Min.Y, other.Min.Y), RawMath.Min(Min.Z, other.Min.Z)),
        new RawVector3(RawMath.Max(Max.X, other.Max.X), RawMath.Max(Max.Y, other.Max.Y), RawMath.Max(Max.Z, other.Max.Z)));

    /// <summary>Whether a collider within <paramref name="reach"/> of <paramref name="position"/> along every axis can come into the box.</summary>
    public bool Touches(RawVector3 position, long reach) =>
        position.X - reach <= Max.X && position.X + reach >= Min.X
        && position.Y - reach <= Max.Y && position.Y + reach >= Min.Y
        && position.Z - reach <= Max.Z && position.Z + reach >= Min.Z;
}
