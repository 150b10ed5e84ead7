namespace Vallorin.Deterministic;

/// <summary>
/// A turn about the z axis as a raw (cos, sin) pair. The game only turns things about z, so a quaternion
/// is reduced to the turn of its x axis in the x-y plane; any tilt out of that plane is dropped.
/// </summary>
internal readonly struct ZRotation(long cos, long sin)
{
    public static readonly ZRotation Identity = new(Fixed.OneRaw, 0);

    public readonly long Cos = cos;
    public readonly long Sin = sin;

    public bool IsIdentity => Cos == Fixed.OneRaw && Sin == 0;

    /// <summary>From quaternion components in raw units. The zero quaternion counts as no turn.</summary>
    public static ZRotation FromQuaternion(long x, long y, long z, long w)
    {
        // The usual case, unturned (or the zero quaternion): the general formula gives exactly no turn.
        if (x == 0 && y == 0 && z == 0)
        {
            return Identity;
        }
        var cos = Fixed.OneRaw - 2 * (Mul(y, y) + Mul(z, z));
        var sin = 2 * (Mul(x, y) + Mul(w, z));
        if (sin == 0 && cos > 0)
        {
            return Identity;
        }
        var length = IntegerSqrt.Floor((Int128)cos * cos + (Int128)sin * sin);
        return length == 0
            ? Identity
            : new ZRotation((long)(((Int128)cos << Fixed.FractionBits) / length), (long)(((Int128)sin << Fixed.FractionBits) / length));
    }

    public static ZRotation FromQuaternion(FixedQuaternion rotation) =>
        FromQuaternion(rotation.X.RawValue, rotation.Y.RawValue, rotation.Z.RawValue, rotation.W.RawValue);

    public RawVector2 Apply(RawVector2 v) => IsIdentity
        ? v
        : new RawVector2(Mul(Cos, v.X) - Mul(Sin, v.Y), Mul(Sin, v.X) + Mul(Cos, v.Y));

    /// <summary>This turn followed by <paramref name="other"/> (angles add).</summary>
    public ZRotation Combine(ZRotation other)
    {
        if (other.IsIdentity)
        {
            return this;
        }
        if (IsIdentity)
        {
            return other;
        }
        return new ZRotation(Mul(Cos, other.Cos) - Mul(Sin, other.Sin), Mul(Sin, other.Cos) + Mul(Cos, other.Sin));
    }

    private static long Mul(long a, long b) => (long)(((Int128)a * b) >> Fixed.FractionBits);
}
