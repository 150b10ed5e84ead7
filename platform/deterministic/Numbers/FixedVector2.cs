using System.Runtime.CompilerServices;

namespace Vallorin.Deterministic;

/// <summary>A 2D vector of <see cref="Fixed"/>; every operation works component by component in fixed point.</summary>
public struct FixedVector2 : IEquatable<FixedVector2>
{
    public Fixed X;
    public Fixed Y;

    public static readonly FixedVector2 Zero = default;
    public static readonly FixedVector2 One = new(1, 1);
    public static readonly FixedVector2 Up = new(0, 1);
    public static readonly FixedVector2 Down = new(0, -1);
    public static readonly FixedVector2 Right = new(1, 0);
    public static readonly FixedVector2 Left = new(-1, 0);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public FixedVector2(Fixed x, Fixed y)
    {
        X = x;
        Y = y;
    }

    /// <summary>x·x + y·y, each square taken in fixed point (raw × raw &gt;&gt; 16).</summary>
    public readonly Fixed SqrMagnitude
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => X * X + Y * Y;
    }

    public readonly Fixed Magnitude => FixedMath.Sqrt(SqrMagnitude);

    /// <summary>This vector divided by its magnitude; a vector of magnitude 0 gives zero.</summary>
    public readonly FixedVector2 Normalized
    {
        get
        {
            Fixed magnitude = Magnitude;
            return magnitude.RawValue == 0 ? Zero : new FixedVector2(X / magnitude, Y / magnitude);
        }
    }

    /// <summary>(X, 0, Y): a ground-plane position lifted into 3D.</summary>
    public readonly FixedVector3 XOY => new(X, Fixed.Zero, Y);

    /// <summary>(X, Y, 0).</summary>
    public readonly FixedVector3 XYO => new(X, Y, Fixed.Zero);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Fixed Dot(FixedVector2 a, FixedVector2 b) => a.X * b.X + a.Y * b.Y;

    /// <summary>The z of the 3D cross product: positive when b lies counter-clockwise of a.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Fixed Cross(FixedVector2 a, FixedVector2 b) => a.X * b.Y - a.Y * b.X;

    public static Fixed Distance(FixedVector2 a, FixedVector2 b) => (a - b).Magnitude;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Fixed DistanceSquared(FixedVector2 a, FixedVector2 b) => (a - b).SqrMagnitude;

    /// <summary>The vector shortened to <paramref name="maxLength"/> when it is longer.</summary>
    public static FixedVector2 ClampMagnitude(FixedVector2 vector, Fixed maxLength) =>
        vector.SqrMagnitude > maxLength * maxLength ? vector.Normalized * maxLength : vector;

    /// <summary>Per-axis <see cref="FixedMath.Lerp"/> with t clamped to [0, 1].</summary>
    public static FixedVector2 Lerp(FixedVector2 a, FixedVector2 b, Fixed t) =>
        new(FixedMath.Lerp(a.X, b.X, t), FixedMath.Lerp(a.Y, b.Y, t));

    /// <summary>Rotated counter-clockwise by an angle in radians.</summary>
    public readonly FixedVector2 Rotate(Fixed radians)
    {
        Fixed sin = FixedMath.Sin(radians);
        Fixed cos = FixedMath.Cos(radians);
        return new FixedVector2(X * cos - Y * sin, X * sin + Y * cos);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FixedVector2 operator +(FixedVector2 a, FixedVector2 b) => new(a.X + b.X, a.Y + b.Y);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FixedVector2 operator -(FixedVector2 a, FixedVector2 b) => new(a.X - b.X, a.Y - b.Y);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FixedVector2 operator -(FixedVector2 a) => new(-a.X, -a.Y);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FixedVector2 operator *(FixedVector2 a, Fixed s) => new(a.X * s, a.Y * s);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FixedVector2 operator *(Fixed s, FixedVector2 a) => new(a.X * s, a.Y * s);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FixedVector2 operator /(FixedVector2 a, Fixed s) => new(a.X / s, a.Y / s);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool operator ==(FixedVector2 a, FixedVector2 b) => a.X == b.X && a.Y == b.Y;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool operator !=(FixedVector2 a, FixedVector2 b) => !(a == b);

    public readonly bool Equals(FixedVector2 other) => this == other;

    public override readonly bool Equals(object? obj) => obj is FixedVector2 other && this == other;

    /// <summary>X's hash × 31 + Y's hash, wrapping.</summary>
    public override readonly int GetHashCode() => HashCodeUtils.Combine(X.GetHashCode(), Y.GetHashCode());

    public override readonly string ToString() => $"({X}, {Y})";
}
