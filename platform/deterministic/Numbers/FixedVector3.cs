/*
 * Gives simulation code its 3D points, directions and offsets in fixed point, so results rest on
 * integer raw values and not on floats. Lengths build on one chain: Distance subtracts, Magnitude
 * takes the root of SqrMagnitude, and Normalized divides by that root. Equality has one root too,
 * since both Equals methods and != go through ==. The operators and methods return new values and
 * leave their operands unchanged.
 */
using System.Runtime.CompilerServices;

namespace Vallorin.Deterministic;

/// <summary>A 3D vector of <see cref="Fixed"/>; every operation works component by component in fixed point.</summary>
public struct FixedVector3 : IEquatable<FixedVector3>
{
    public Fixed X;
    public Fixed Y;
    public Fixed Z;

    public static readonly FixedVector3 Zero = default;
    /// <summary>
    /// The whole numbers here convert implicitly to Fixed, so 1 means one unit, not one raw step.
    /// </summary>
    public static readonly FixedVector3 One = new(1, 1, 1);
    public static readonly FixedVector3 Up = new(0, 1, 0);
    public static readonly FixedVector3 Down = new(0, -1, 0);
    public static readonly FixedVector3 Right = new(1, 0, 0);
    public static readonly FixedVector3 Left = new(-1, 0, 0);
    public static readonly FixedVector3 Forward = new(0, 0, 1);
    public static readonly FixedVector3 Back = new(0, 0, -1);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public FixedVector3(Fixed x, Fixed y, Fixed z)
    {
        X = x;
        Y = y;
        Z = z;
    }

    /// <summary>x·x + y·y + z·z, each square taken in fixed point (raw × raw &gt;&gt; 16).</summary>
    public readonly Fixed SqrMagnitude
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => X * X + Y * Y + Z * Z;
    }

    /// <summary>
    /// Inherits the rounding of SqrMagnitude: a component below raw 256 adds nothing, as 255 × 255
    /// = 65025 and 65025 &gt;&gt; 16 = 0.
    /// </summary>
    public readonly Fixed Magnitude => FixedMath.Sqrt(SqrMagnitude);

    /// <summary>This vector divided by its magnitude; a vector of magnitude 0 gives zero.</summary>
    public readonly FixedVector3 Normalized
    {
        get
        {
            Fixed magnitude = Magnitude;
            // The test is on the computed magnitude, not on the components, because that is the
            // divisor. A vector of raw (255, 0, 0) is not zero, yet its square rounds to 0, so it
            // gives Zero here instead of dividing by zero.
            return magnitude.RawValue == 0 ? Zero : new FixedVector3(X / magnitude, Y / magnitude, Z / magnitude);
        }
    }

    public readonly FixedVector2 XY => new(X, Y);

    /// <summary>(X, Z): the ground-plane part.</summary>
    public readonly FixedVector2 XZ => new(X, Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Fixed Dot(FixedVector3 a, FixedVector3 b) => a.X * b.X + a.Y * b.Y + a.Z * b.Z;

    /// <summary>
    /// Operand order sets the sign: Cross(Right, Up) has z = 1·1 - 0·0 = 1, which is Forward, while
    /// Cross(Up, Right) is Back.
    /// </summary>
    public static FixedVector3 Cross(FixedVector3 a, FixedVector3 b) =>
        new(a.Y * b.Z - a.Z * b.Y, a.Z * b.X - a.X * b.Z, a.X * b.Y - a.Y * b.X);

    public static Fixed Distance(FixedVector3 a, FixedVector3 b) => (a - b).Magnitude;

    /// <summary>
    /// Saves the square root when only comparing distances; the other side must then be squared as
    /// well, as ClampMagnitude does with maxLength.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Fixed DistanceSquared(FixedVector3 a, FixedVector3 b) => (a - b).SqrMagnitude;

    /// <summary>The vector shortened to <paramref name="maxLength"/> when it is longer.</summary>
    public static FixedVector3 ClampMagnitude(FixedVector3 vector, Fixed maxLength) =>
        vector.SqrMagnitude > maxLength * maxLength ? vector.Normalized * maxLength : vector;

    /// <summary>Per-axis <see cref="FixedMath.Lerp"/> with t clamped to [0, 1].</summary>
    public static FixedVector3 Lerp(FixedVector3 a, FixedVector3 b, Fixed t) =>
        new(FixedMath.Lerp(a.X, b.X, t), FixedMath.Lerp(a.Y, b.Y, t), FixedMath.Lerp(a.Z, b.Z, t));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FixedVector3 operator +(FixedVector3 a, FixedVector3 b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FixedVector3 operator -(FixedVector3 a, FixedVector3 b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FixedVector3 operator -(FixedVector3 a) => new(-a.X, -a.Y, -a.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FixedVector3 operator *(FixedVector3 a, Fixed s) => new(a.X * s, a.Y * s, a.Z * s);

    /// <summary>
    /// Multiplies in the same operand order as the overload above, so s * a and a * s agree
    /// exactly.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FixedVector3 operator *(Fixed s, FixedVector3 a) => new(a.X * s, a.Y * s, a.Z * s);

    /// <summary>
    /// Has no check for zero, unlike Normalized, so the caller must rule out s = 0 first.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FixedVector3 operator /(FixedVector3 a, Fixed s) => new(a.X / s, a.Y / s, a.Z / s);

    /// <summary>
    /// Exact, with no tolerance: vectors reached by differently rounded steps can compare unequal.
    /// GetHashCode reads the same three components, so keep the two in step.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool operator ==(FixedVector3 a, FixedVector3 b) => a.X == b.X && a.Y == b.Y && a.Z == b.Z;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool operator !=(FixedVector3 a, FixedVector3 b) => !(a == b);

    public readonly bool Equals(FixedVector3 other) => this == other;

    /// <summary>
    /// The pattern fails for null and for other types, which therefore compare unequal.
    /// </summary>
    public override readonly bool Equals(object? obj) => obj is FixedVector3 other && this == other;

    /// <summary>((X's hash × 31) + Y's hash) × 31 + Z's hash, wrapping.</summary>
    public override readonly int GetHashCode() =>
        HashCodeUtils.Combine(HashCodeUtils.Combine(X.GetHashCode(), Y.GetHashCode()), Z.GetHashCode());

    public override readonly string ToString() => $"({X}, {Y}, {Z})";
}
