namespace Vallorin.Deterministic;

/// <summary>A 2D point in raw fixed-point units (16 fraction bits); products widen to 128 bits so none overflow.</summary>
internal readonly struct RawVector2(long x, long y)
{
    public readonly long X = x;
    public readonly long Y = y;

    public static RawVector2 operator +(RawVector2 a, RawVector2 b) => new(a.X + b.X, a.Y + b.Y);

    public static RawVector2 operator -(RawVector2 a, RawVector2 b) => new(a.X - b.X, a.Y - b.Y);

    public static Int128 Dot(RawVector2 a, RawVector2 b) => (Int128)a.X * b.X + (Int128)a.Y * b.Y;

    /// <summary>The left-hand perpendicular.</summary>
    public RawVector2 Perpendicular => new(-Y, X);

    public bool IsZero => X == 0 && Y == 0;
}

/// <summary>A 3D point in raw fixed-point units.</summary>
internal readonly struct RawVector3(long x, long y, long z)
{
    public readonly long X = x;
    public readonly long Y = y;
    public readonly long Z = z;

    public static RawVector3 operator -(RawVector3 a, RawVector3 b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z);

    public Int128 LengthSquared => (Int128)X * X + (Int128)Y * Y + (Int128)Z * Z;

    /// <summary>This vector scaled by <paramref name="fractionRaw"/>/65536, rounded toward negative infinity.</summary>
    public RawVector3 Scale(long fractionRaw) => new(
        (long)(((Int128)X * fractionRaw) >> Fixed.FractionBits),
        (long)(((Int128)Y * fractionRaw) >> Fixed.FractionBits),
        (long)(((Int128)Z * fractionRaw) >> Fixed.FractionBits));
}
