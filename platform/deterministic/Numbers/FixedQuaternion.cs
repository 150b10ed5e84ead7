namespace Vallorin.Deterministic;

/// <summary>A rotation as a unit quaternion of <see cref="Fixed"/>. The simulation only sets, keeps
/// and copies rotations, so no composition is offered.</summary>
public struct FixedQuaternion : IEquatable<FixedQuaternion>
{
    public Fixed X;
    public Fixed Y;
    public Fixed Z;
    public Fixed W;

    public static readonly FixedQuaternion Identity = new(0, 0, 0, 1);

    public FixedQuaternion(Fixed x, Fixed y, Fixed z, Fixed w)
    {
        X = x;
        Y = y;
        Z = z;
        W = w;
    }

    /// <summary>A rotation about the z axis (counter-clockwise seen from +z) by an angle in degrees.</summary>
    public static FixedQuaternion RotationZ(Fixed degrees)
    {
        FixedMath.SinCosOfHalfDegrees(degrees, out Fixed sin, out Fixed cos);
        return new FixedQuaternion(0, 0, sin, cos);
    }

    public static bool operator ==(FixedQuaternion a, FixedQuaternion b) =>
        a.X == b.X && a.Y == b.Y && a.Z == b.Z && a.W == b.W;

    public static bool operator !=(FixedQuaternion a, FixedQuaternion b) => !(a == b);

    public readonly bool Equals(FixedQuaternion other) => this == other;

    public override readonly bool Equals(object? obj) => obj is FixedQuaternion other && this == other;

    /// <summary>The component hashes combined as hash × 31 + next in X, Y, Z, W order, wrapping.</summary>
    public override readonly int GetHashCode() =>
        HashCodeUtils.Combine(
            HashCodeUtils.Combine(HashCodeUtils.Combine(X.GetHashCode(), Y.GetHashCode()), Z.GetHashCode()),
            W.GetHashCode());

    public override readonly string ToString() => $"({X}, {Y}, {Z}, {W})";
}
