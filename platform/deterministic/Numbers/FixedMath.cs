using System.Numerics;
using System.Runtime.CompilerServices;

namespace Vallorin.Deterministic;

/// <summary>
/// Integer-only math on <see cref="Fixed"/>. Angles are in radians. The angle constants are the raw
/// values truncated toward zero (π/2 is raw 102943), so a quarter turn measured by
/// <see cref="Atan2"/> is exactly <see cref="HalfPi"/>.
/// </summary>
public static class FixedMath
{
    public static readonly Fixed Pi = Fixed.FromRaw(205887); // ~3.1416 rad
    public static readonly Fixed HalfPi = Fixed.FromRaw(102943); // ~1.5708 rad
    public static readonly Fixed TwoPi = Fixed.FromRaw(411774); // ~6.2832 rad
    /// <summary>π/180: multiply degrees by this to get radians.</summary>
    public static readonly Fixed Deg2Rad = Fixed.FromRaw(1143); // ~0.017441
    /// <summary>180/π: multiply radians by this to get degrees.</summary>
    public static readonly Fixed Rad2Deg = Fixed.FromRaw(3754936); // ~57.296

    // Internal precision of the trigonometry: 30 fraction bits, angles reduced with 48.
    private const int Q = 30;
    private const long OneQ30 = 1L << Q;
    private const long HalfPiQ48 = 442139859501777;
    private const long HalfPiQ30 = 1686629713;
    private const long QuarterPiQ30 = 843314856;
    private const long PiQ30 = 3373259426;
    private const long TanEighthPiQ30 = 444758066;

    /// <summary>Floor square root: isqrt(raw &lt;&lt; 16), so Sqrt(4) is exactly 2. Zero or negative gives 0.</summary>
    public static Fixed Sqrt(Fixed value)
    {
        long raw = value.RawValue;
        if (raw <= 0)
        {
            return Fixed.Zero;
        }
        if (raw < 1L << 48)
        {
            return Fixed.FromRaw((long)IntegerSqrt((ulong)raw << Fixed.FractionBits));
        }
        return Fixed.FromRaw((long)IntegerSqrt((UInt128)(ulong)raw << Fixed.FractionBits));
    }

    /// <summary>
    /// The sign of <c>Sqrt(square) - bound</c>, exactly, without taking the root: the floor root of v is below b
    /// just when v is below b squared. For comparing a length with a distance.
    /// </summary>
    public static int CompareRoot(Fixed square, Fixed bound)
    {
        var b = bound.RawValue;
        if (b <= 0)
        {
            return b < 0 || square.RawValue > 0 ? 1 : 0;
        }
        var v = square.RawValue <= 0 ? UInt128.Zero : (UInt128)(ulong)square.RawValue << Fixed.FractionBits;
        var low = (UInt128)(ulong)b * (ulong)b;
        if (v < low)
        {
            return -1;
        }
        var next = (UInt128)(ulong)b + 1;
        return v < next * next ? 0 : 1;
    }

    /// <summary>Floor of the square root of a 64-bit integer.</summary>
    public static ulong IntegerSqrt(ulong n)
    {
        if (n < 2)
        {
            return n;
        }
        // Newton's iteration falls monotonically onto the floor root from any start above the root. The start is
        // the root of the leading 7 or 8 bits (an even shift away), rounded up: at most 1/8 too high, so a few steps do.
        int shift = int.Max(BitOperations.Log2(n) - 6, 0) & ~1;
        ulong x = (ulong)(LeadingRoots[(int)(n >> shift)] + 1) << (shift >> 1);
        while (true)
        {
            ulong next = (x + n / x) >> 1;
            if (next >= x)
            {
                return x;
            }
            x = next;
        }
    }

    // Floor roots of 0 to 255.
    private static readonly byte[] LeadingRoots = BuildLeadingRoots();

    private static byte[] BuildLeadingRoots()
    {
        var roots = new byte[256];
        for (int k = 0, root = 0; k < roots.Length; k++)
        {
            while ((root + 1) * (root + 1) <= k)
            {
                root++;
            }
            roots[k] = (byte)root;
        }
        return roots;
    }

    /// <summary>Floor of the square root of a 128-bit integer, bit by bit (no 128-bit division).</summary>
    internal static ulong IntegerSqrt(UInt128 n)
    {
        UInt128 result = 0;
        UInt128 bit = UInt128.One << ((int)UInt128.Log2(n) & ~1);
        while (bit != 0)
        {
            if (n >= result + bit)
            {
                n -= result + bit;
                result = (result >> 1) + bit;
            }
            else
            {
                result >>= 1;
            }
            bit >>= 2;
        }
        return (ulong)result;
    }

    /// <summary>Sine, the nearest raw value of the true result (within 1 raw).</summary>
    public static Fixed Sin(Fixed radians)
    {
        long r = ReduceQuarter(radians.RawValue, out int quadrant);
        return Fixed.FromRaw(ToRaw(SinInQuadrant(r, quadrant)));
    }

    /// <summary>Cosine, the nearest raw value of the true result (within 1 raw). Cos(HalfPi) is raw 1,
    /// because HalfPi lies 0.7 raw below π/2.</summary>
    public static Fixed Cos(Fixed radians)
    {
        long r = ReduceQuarter(radians.RawValue, out int quadrant);
        return Fixed.FromRaw(ToRaw(SinInQuadrant(r, quadrant + 1)));
    }

    /// <summary>
    /// The angle of (x, y) in (−π, π], truncated toward zero to a raw value. Atan2(0, 0) = 0,
    /// Atan2(1, 0) = <see cref="HalfPi"/>, Atan2(0, −1) = <see cref="Pi"/>.
    /// </summary>
    public static Fixed Atan2(Fixed y, Fixed x)
    {
        long yr = y.RawValue, xr = x.RawValue;
        if (yr == 0 && xr == 0)
        {
            return Fixed.Zero;
        }
        ulong ax = xr < 0 ? 0UL - (ulong)xr : (ulong)xr;
        ulong ay = yr < 0 ? 0UL - (ulong)yr : (ulong)yr;
        bool steep = ay > ax;
        ulong numerator = steep ? ax : ay;
        ulong denominator = steep ? ay : ax;
        long ratio = (long)(((UInt128)numerator << Q) / denominator);

        long angle = AtanUnitQ30(ratio);
        if (steep)
        {
            angle = HalfPiQ30 - angle;
        }
        if (xr < 0)
        {
            angle = PiQ30 - angle;
        }
        long raw = angle >> (Q - Fixed.FractionBits);
        return Fixed.FromRaw(yr < 0 ? -raw : raw);
    }

    /// <summary>Arc sine in [−π/2, π/2]; the input is clamped to [−1, 1].</summary>
    public static Fixed Asin(Fixed value)
    {
        value = Clamp(value, -1, 1);
        return Atan2(value, Sqrt(Fixed.One - value * value));
    }

    /// <summary>Arc cosine in [0, π]; the input is clamped to [−1, 1].</summary>
    public static Fixed Acos(Fixed value)
    {
        value = Clamp(value, -1, 1);
        return Atan2(Sqrt(Fixed.One - value * value), value);
    }

    /// <summary>Signed angle in radians from one direction to another, positive counter-clockwise
    /// (from up toward negative x).</summary>
    public static Fixed SignedAngle(FixedVector2 from, FixedVector2 to) =>
        Atan2(FixedVector2.Cross(from, to), FixedVector2.Dot(from, to));

    /// <summary>a + ((clamp01(t) × (b − a)) &gt;&gt; 16).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Fixed Lerp(Fixed a, Fixed b, Fixed t) => a + Clamp01(t) * (b - a);

    /// <summary>a + ((t × (b − a)) &gt;&gt; 16) without clamping t.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Fixed LerpUnclamped(Fixed a, Fixed b, Fixed t) => a + t * (b - a);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Fixed Clamp(Fixed value, Fixed min, Fixed max) =>
        value.RawValue < min.RawValue ? min : value.RawValue > max.RawValue ? max : value;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Clamp(int value, int min, int max) => value < min ? min : value > max ? max : value;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Fixed Clamp01(Fixed value) =>
        value.RawValue < 0 ? Fixed.Zero : value.RawValue > Fixed.OneRaw ? Fixed.One : value;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Fixed Min(Fixed a, Fixed b) => a.RawValue <= b.RawValue ? a : b;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Fixed Max(Fixed a, Fixed b) => a.RawValue >= b.RawValue ? a : b;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Min(int a, int b) => a <= b ? a : b;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Max(int a, int b) => a >= b ? a : b;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Fixed Abs(Fixed value) => value.RawValue < 0 ? -value : value;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Abs(int value) => value < 0 ? -value : value;

    /// <summary>−1 for negative values, +1 otherwise (Sign(0) = +1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Sign(Fixed value) => value.RawValue < 0 ? -1 : 1;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Fixed Floor(Fixed value) => Fixed.FromRaw(value.RawValue & ~Fixed.FractionMask);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Fixed Ceiling(Fixed value) =>
        Fixed.FromRaw((value.RawValue & ~Fixed.FractionMask) + ((value.RawValue & Fixed.FractionMask) != 0 ? Fixed.OneRaw : 0));

    /// <summary>Nearest whole value, halves up (2.5 → 3, −2.5 → −2).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Fixed Round(Fixed value) => Fixed.FromRaw((value.RawValue + Fixed.HalfRaw) & ~Fixed.FractionMask);

    /// <summary>Sine and cosine of half an angle given in degrees, without first rounding the angle
    /// to raw radians, so that 180 degrees gives exactly 1 and 0.</summary>
    internal static void SinCosOfHalfDegrees(Fixed degrees, out Fixed sin, out Fixed cos)
    {
        // Half the angle in radians at 48 fraction bits: degrees × (π/2) / 180.
        Int128 x = (Int128)degrees.RawValue * HalfPiQ48 / (180L << Fixed.FractionBits);
        long r = ReduceQuarter(x, out int quadrant);
        sin = Fixed.FromRaw(ToRaw(SinInQuadrant(r, quadrant)));
        cos = Fixed.FromRaw(ToRaw(SinInQuadrant(r, quadrant + 1)));
    }

    private static long SinInQuadrant(long r, int quadrant) => (quadrant & 3) switch
    {
        0 => SinQ30(r),
        1 => CosQ30(r),
        2 => -SinQ30(r),
        _ => -CosQ30(r),
    };

    /// <summary>Reduces a raw angle into [0, π/2) at 30 fraction bits and returns its quadrant.</summary>
    private static long ReduceQuarter(long raw, out int quadrant)
    {
        if (raw != (int)raw)
        {
            return ReduceQuarter((Int128)raw << (48 - Fixed.FractionBits), out quadrant);
        }
        long x = raw << (48 - Fixed.FractionBits);
        long q = x / HalfPiQ48;
        long remainder = x - q * HalfPiQ48;
        if (remainder < 0)
        {
            remainder += HalfPiQ48;
            q--;
        }
        quadrant = (int)(q & 3);
        return remainder >> (48 - Q);
    }

    /// <summary>Reduces an angle at 48 fraction bits into [0, π/2) at 30 fraction bits.</summary>
    private static long ReduceQuarter(Int128 x, out int quadrant)
    {
        Int128 q = x / HalfPiQ48;
        Int128 remainder = x - q * HalfPiQ48;
        if (remainder < 0)
        {
            remainder += HalfPiQ48;
            q--;
        }
        quadrant = (int)(long)(q & 3);
        return (long)remainder >> (48 - Q);
    }

    // Taylor series in nested form on [0, π/2]; the first omitted term is below 10^-11.
    private static long SinQ30(long x)
    {
        long x2 = (x * x) >> Q;
        long t = OneQ30 - ((x2 * OneQ30) >> Q) / 210;
        t = OneQ30 - ((x2 * t) >> Q) / 156;
        t = OneQ30 - ((x2 * t) >> Q) / 110;
        t = OneQ30 - ((x2 * t) >> Q) / 72;
        t = OneQ30 - ((x2 * t) >> Q) / 42;
        t = OneQ30 - ((x2 * t) >> Q) / 20;
        t = OneQ30 - ((x2 * t) >> Q) / 6;
        return (x * t) >> Q;
    }

    private static long CosQ30(long x)
    {
        long x2 = (x * x) >> Q;
        long t = OneQ30 - ((x2 * OneQ30) >> Q) / 240;
        t = OneQ30 - ((x2 * t) >> Q) / 182;
        t = OneQ30 - ((x2 * t) >> Q) / 132;
        t = OneQ30 - ((x2 * t) >> Q) / 90;
        t = OneQ30 - ((x2 * t) >> Q) / 56;
        t = OneQ30 - ((x2 * t) >> Q) / 30;
        t = OneQ30 - ((x2 * t) >> Q) / 12;
        return OneQ30 - ((x2 * t) >> Q) / 2;
    }

    /// <summary>atan(t) for t in [0, 1] at 30 fraction bits.</summary>
    private static long AtanUnitQ30(long t)
    {
        if (t <= TanEighthPiQ30)
        {
            return AtanSeriesQ30(t);
        }
        // atan(t) = π/4 + atan((t − 1) / (t + 1)) brings the argument within tan(π/8).
        long u = ((t - OneQ30) << Q) / (t + OneQ30);
        return QuarterPiQ30 + AtanSeriesQ30(u);
    }

    // atan(u) = u − u³/3 + u⁵/5 − …, Horner form, for |u| ≤ tan(π/8); terms up to u²³.
    private static long AtanSeriesQ30(long u)
    {
        long u2 = (u * u) >> Q;
        long p = OneQ30 / 23;
        p = OneQ30 / 21 - ((u2 * p) >> Q);
        p = OneQ30 / 19 - ((u2 * p) >> Q);
        p = OneQ30 / 17 - ((u2 * p) >> Q);
        p = OneQ30 / 15 - ((u2 * p) >> Q);
        p = OneQ30 / 13 - ((u2 * p) >> Q);
        p = OneQ30 / 11 - ((u2 * p) >> Q);
        p = OneQ30 / 9 - ((u2 * p) >> Q);
        p = OneQ30 / 7 - ((u2 * p) >> Q);
        p = OneQ30 / 5 - ((u2 * p) >> Q);
        p = OneQ30 / 3 - ((u2 * p) >> Q);
        p = OneQ30 - ((u2 * p) >> Q);
        return (u * p) >> Q;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static long ToRaw(long q30) => (q30 + (1L << (Q - Fixed.FractionBits - 1))) >> (Q - Fixed.FractionBits);
}
