/*
 * Checks the roots, trigonometry, interpolation and rounding of FixedMath on raw values, where
 * 65536 is one. Roots must be exact floors, so they are tested by squaring the result in a wider
 * type instead of against a floating-point root. Sine, cosine and Atan2 are held to about one raw
 * step of the double functions, with literal rows for the axes and other exact directions.
 * CompareRoot has no reference of its own: it must agree with comparing the result of Sqrt. Random
 * inputs use fixed seeds, so failures repeat.
 */
using System.Numerics;
using Vallorin.Deterministic;

namespace Vallorin.Deterministic.Tests.Numbers;

public class FixedMathTests
{
    private const long One = 65536;

    /// <summary>
    /// The raw root is the integer root of raw * 65536: for 0.25, raw 16384, that is the root of
    /// 2^30, or 32768. Negative input gives 0 and does not throw.
    /// </summary>
    [Theory]
    [InlineData(4 * One, 2 * One)]
    [InlineData(One, One)]
    [InlineData(One / 4, One / 2)]
    [InlineData(1_000_000L * One, 1000 * One)]
    [InlineData(2 * One, 92681)] // floor of 1.41421356 × 65536 = 92681.9
    [InlineData(0, 0)]
    [InlineData(-4 * One, 0)]
    [InlineData(long.MinValue, 0)]
    public void Sqrt_is_the_floor_root(long raw, long expected) =>
        Assert.Equal(expected, FixedMath.Sqrt(Fixed.FromRaw(raw)).RawValue);

    [Theory]
    [InlineData(0UL, 0UL)]
    [InlineData(1UL, 1UL)]
    [InlineData(3UL, 1UL)]
    [InlineData(4UL, 2UL)]
    [InlineData(18446744065119617025UL, 4294967295UL)] // (2^32 − 1)²
    [InlineData(18446744065119617024UL, 4294967294UL)]
    [InlineData(ulong.MaxValue, 4294967295UL)]
    public void Integer_square_root_at_the_edges(ulong n, ulong expected) =>
        Assert.Equal(expected, FixedMath.IntegerSqrt(n));

    [Fact]
    public void Integer_square_root_is_the_floor_root_at_every_bit_length()
    {
        // Around powers of two and around squares the start guess and the last step are most easily off by one.
        var random = new System.Random(11);
        for (int bits = 1; bits <= 64; bits++)
        {
            // 64 needs its own case because C# takes a ulong shift count modulo 64, so 1UL << 64
            // would be 1 and top would be 0.
            ulong top = bits == 64 ? ulong.MaxValue : (1UL << bits) - 1;
            ulong root = FixedMath.IntegerSqrt(top >> 1);
            // At one bit the root is 0, so root * root - 1 wraps to ulong.MaxValue, which is still
            // a valid input.
            ulong[] values = [top, top >> 1, (top >> 1) + 1, root * root, root * root - 1, (ulong)random.NextInt64() >> (64 - bits)];
            foreach (ulong n in values)
            {
                // UInt128 is needed for the upper bound: with r = 2^32 - 1, (r + 1)² is 2^64 and
                // would wrap to 0 in a ulong.
                UInt128 r = FixedMath.IntegerSqrt(n);
                Assert.True(r * r <= n && (r + 1) * (r + 1) > n, $"n {n}");
            }
        }
    }

    [Theory]
    [InlineData(4294967295UL)] // the largest floor root
    [InlineData(4294967294UL)]
    [InlineData(4294966296UL)]
    [InlineData(3037000499UL)] // about 2^31.5
    [InlineData(134217728UL)] // 2^27: squares past 2^53 no longer fit a double
    [InlineData(94906265UL)] // about 2^26.5
    [InlineData(94906267UL)]
    public void Integer_square_root_next_to_large_squares(ulong k)
    {
        // A square and its neighbours differ below a double's precision here, so a root taken in doubles is off by one.
        var square = k * k;
        Assert.Equal(k - 1, FixedMath.IntegerSqrt(square - 1));
        Assert.Equal(k, FixedMath.IntegerSqrt(square));
        Assert.Equal(k, FixedMath.IntegerSqrt(square + 1));
        // The next square is k² + 2k + 1, so this is the last value whose floor root is still k.
        Assert.Equal(k, FixedMath.IntegerSqrt(square + 2 * k));
        // For the largest k the next square is 2^64, which does not fit in a ulong.
        if (k < uint.MaxValue)
        {
            Assert.Equal(k + 1, FixedMath.IntegerSqrt(square + 2 * k + 1));
        }
    }

    [Theory]
    [InlineData(0L, 0L)]
    [InlineData(0L, 1L)]
    [InlineData(1L, 0L)]
    [InlineData(-5L, 0L)]
    [InlineData(-5L, -1L)]
    [InlineData(One, One)] // a root that is exact
    [InlineData(One - 1, One)]
    [InlineData(One + 1, One)]
    [InlineData(2 * One, 92681L)] // floor root 92681.9
    [InlineData(2 * One, 92682L)]
    [InlineData(16383L * 16383L / One, 16383L)] // a unit's arrival distance, squared and truncated
    [InlineData(long.MaxValue, long.MaxValue)]
    [InlineData(long.MaxValue, 3037000499L * 256)] // the root of the largest square
    [InlineData(long.MaxValue, 3037000500L * 256)]
    [InlineData(1L << 48, 1L << 32)] // either side of the 128-bit root
    [InlineData((1L << 48) - 1, (1L << 32) - 1)]
    [InlineData(long.MinValue, 1L)]
    public void Compare_root_is_the_comparison_of_the_root(long square, long bound)
    {
        // A negative square has root 0 here, so CompareRoot must treat it as 0: against a bound of
        // -1 it is greater.
        var root = FixedMath.Sqrt(Fixed.FromRaw(square));
        // For the bound long.MaxValue the last value wraps to long.MinValue, which adds a very
        // negative bound. Both sides use the same b, so the comparison still holds.
        foreach (var b in new[] { bound - 1, bound, bound + 1 })
        {
            Assert.Equal(root.RawValue.CompareTo(b), FixedMath.CompareRoot(Fixed.FromRaw(square), Fixed.FromRaw(b)));
        }
    }

    [Fact]
    public void Compare_root_agrees_with_the_root_across_the_range()
    {
        var random = new System.Random(5);
        for (int i = 0; i < 4000; i++)
        {
            // The random shift spreads the magnitudes; without it nearly all squares would be
            // huge.
            var square = Fixed.FromRaw(random.NextInt64() >> random.Next(0, 63));
            var root = FixedMath.Sqrt(square).RawValue;
            // Bounds right at the root, a little off it and anywhere.
            foreach (var b in new[] { root, root + 1, root - 1, root + random.Next(-70000, 70000), random.NextInt64() >> random.Next(0, 63) })
            {
                Assert.Equal(root.CompareTo(b), FixedMath.CompareRoot(square, Fixed.FromRaw(b)));
            }
        }
    }

    [Fact]
    public void Sqrt_is_exact_on_squares_and_floors_elsewhere_across_the_range()
    {
        var random = new System.Random(7);
        for (int i = 0; i < 2000; i++)
        {
            long raw = random.NextInt64() >> random.Next(0, 63);
            // A raw value of up to 63 bits grows to 79 after the scaling, too wide for a long.
            BigInteger scaled = new BigInteger(raw) << 16;
            BigInteger root = FixedMath.Sqrt(Fixed.FromRaw(raw)).RawValue;
            Assert.True(root * root <= scaled && (root + 1) * (root + 1) > scaled, $"raw {raw}");
        }
        for (long n = 0; n < 3000; n += 7)
        {
            Assert.Equal(n * One, FixedMath.Sqrt((Fixed)(int)(n * n)).RawValue);
        }
    }

    /// <summary>
    /// The rows away from zero show rounding to the nearest raw step. Angle 205887 is 0.4 raw short
    /// of π, so its sine rounds to 0, while 411774 is 0.8 raw short of a full turn and gives -1.
    /// </summary>
    public static TheoryData<long, long, long> TrigAnchors => new()
    {
        // angle raw, sin raw, cos raw
        { 0, 0, One },
        { 102943, One, 1 }, // HalfPi sits 0.7 raw below π/2
        { 205887, 0, -One },
        { -102943, -One, 1 },
        { 411774, -1, One },
    };

    [Theory]
    [MemberData(nameof(TrigAnchors))]
    public void Sin_and_cos_at_the_axes(long angle, long sin, long cos)
    {
        Assert.Equal(sin, FixedMath.Sin(Fixed.FromRaw(angle)).RawValue);
        Assert.Equal(cos, FixedMath.Cos(Fixed.FromRaw(angle)).RawValue);
    }

    [Fact]
    public void Sin_and_cos_are_within_one_raw_of_the_true_value()
    {
        var random = new System.Random(11);
        for (int i = 0; i < 20000; i++)
        {
            // Mostly within a few turns, sometimes far out to exercise the wide reduction.
            long raw = i % 10 == 0 ? random.NextInt64(-(1L << 40), 1L << 40) : random.NextInt64(-30 * One, 30 * One);
            // Exact, since the raw value stays within 2^40 and the divisor is a power of two. The
            // double functions thus see the very same angle.
            double radians = raw / 65536.0;
            Assert.InRange(FixedMath.Sin(Fixed.FromRaw(raw)).RawValue - Math.Sin(radians) * 65536, -1.0, 1.0);
            Assert.InRange(FixedMath.Cos(Fixed.FromRaw(raw)).RawValue - Math.Cos(radians) * 65536, -1.0, 1.0);
        }
    }

    /// <summary>
    /// The arguments are y, then x. Results truncate toward zero: π/4 is 51471.85 raw and gives
    /// 51471, and -3π/4 is -154415.56 and gives -154415. The zero vector gives 0, and the
    /// long.MinValue rows cover a component whose magnitude does not fit in a long.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(0, One, 0)]
    [InlineData(One, 0, 102943)]
    [InlineData(0, -One, 205887)]
    [InlineData(-One, 0, -102943)]
    [InlineData(One, One, 51471)]
    [InlineData(-One, -One, -154415)]
    [InlineData(0, -1, 205887)]
    [InlineData(long.MinValue, long.MinValue, -154415)]
    [InlineData(long.MaxValue, long.MinValue, 154415)]
    public void Atan2_at_exact_directions(long y, long x, long expected) =>
        Assert.Equal(expected, FixedMath.Atan2(Fixed.FromRaw(y), Fixed.FromRaw(x)).RawValue);

    [Fact]
    public void Atan2_is_within_one_raw_of_the_true_value_after_truncation()
    {
        var random = new System.Random(13);
        for (int i = 0; i < 20000; i++)
        {
            // Shifting x and y by separate amounts after the draw gives steep and flat directions
            // as well as balanced ones.
            long y = random.NextInt64(-100 * One, 100 * One) >> random.Next(0, 20);
            long x = random.NextInt64(-100 * One, 100 * One) >> random.Next(0, 20);
            if (x == 0 && y == 0)
            {
                continue;
            }
            // Only the ratio of y to x and their signs matter, so the raw values need no scaling;
            // the resulting angle does.
            double expected = Math.Atan2(y, x) * 65536;
            // Truncation costs up to one raw step; the series itself adds far less than 0.01.
            Assert.InRange(FixedMath.Atan2(Fixed.FromRaw(y), Fixed.FromRaw(x)).RawValue - expected, -1.01, 1.01);
        }
    }

    [Fact]
    public void Asin_and_acos_at_the_ends_and_middle()
    {
        Assert.Equal(FixedMath.HalfPi, FixedMath.Asin(1));
        // Input beyond the range is taken as the nearest end, so -5 acts as -1.
        Assert.Equal(-FixedMath.HalfPi, FixedMath.Asin(-5));
        Assert.Equal(Fixed.Zero, FixedMath.Asin(0));
        Assert.Equal(Fixed.Zero, FixedMath.Acos(1));
        Assert.Equal(FixedMath.Pi, FixedMath.Acos(-1));
        Assert.Equal(FixedMath.HalfPi, FixedMath.Acos(0));
    }

    /// <summary>
    /// Opposite directions give the positive half turn, and a zero vector gives 0.
    /// </summary>
    public static TheoryData<FixedVector2, FixedVector2, long> SignedAngles => new()
    {
        { FixedVector2.Up, FixedVector2.Left, 102943 }, // a quarter turn counter-clockwise
        { FixedVector2.Up, FixedVector2.Right, -102943 },
        { FixedVector2.Up, FixedVector2.Up, 0 },
        { FixedVector2.Up, FixedVector2.Down, 205887 },
        { new FixedVector2(0, 3), new FixedVector2(-5, 0), 102943 }, // lengths do not matter
        { FixedVector2.Right, FixedVector2.One, 51471 },
        { FixedVector2.Zero, FixedVector2.Up, 0 },
    };

    [Theory]
    [MemberData(nameof(SignedAngles))]
    public void SignedAngle_is_positive_counter_clockwise(FixedVector2 from, FixedVector2 to, long expected) =>
        Assert.Equal(expected, FixedMath.SignedAngle(from, to).RawValue);

    /// <summary>
    /// The result is a plus the floored product. From 0 to -1 raw at one half the product is -0.5
    /// raw, which floors to -1, so a falling step can land on b early.
    /// </summary>
    [Theory]
    [InlineData(0, 10 * One, One / 2, 5 * One)]
    [InlineData(0, 10 * One, -One, 0)] // t clamped below
    [InlineData(0, 10 * One, 3 * One, 10 * One)] // and above
    [InlineData(0, 1, One / 2, 0)] // the product floors
    [InlineData(0, -1, One / 2, -1)]
    [InlineData(4 * One, 2 * One, One / 4, 7 * One / 2)]
    public void Lerp_adds_the_clamped_fraction_of_the_difference(long a, long b, long t, long expected) =>
        Assert.Equal(expected, FixedMath.Lerp(Fixed.FromRaw(a), Fixed.FromRaw(b), Fixed.FromRaw(t)).RawValue);

    /// <summary>
    /// The results stay Fixed, in whole multiples of One. A half goes up: 2.5 becomes 3 and -2.5
    /// becomes -2.
    /// </summary>
    [Theory]
    //          raw          floor        ceiling      round
    [InlineData(5 * One / 2, 2 * One, 3 * One, 3 * One)]
    [InlineData(-5 * One / 2, -3 * One, -2 * One, -2 * One)]
    [InlineData(1, 0, One, 0)]
    [InlineData(-1, -One, 0, 0)]
    [InlineData(3 * One, 3 * One, 3 * One, 3 * One)]
    public void Floor_ceiling_and_round_halves_up(long raw, long floor, long ceiling, long round)
    {
        Fixed value = Fixed.FromRaw(raw);
        Assert.Equal(floor, FixedMath.Floor(value).RawValue);
        Assert.Equal(ceiling, FixedMath.Ceiling(value).RawValue);
        Assert.Equal(round, FixedMath.Round(value).RawValue);
    }

    [Fact]
    public void Sign_clamp_min_max_abs()
    {
        // Zero counts as positive, unlike Math.Sign, so callers cannot use Sign to detect zero.
        Assert.Equal(1, FixedMath.Sign(0));
        Assert.Equal(-1, FixedMath.Sign(-Fixed.Epsilon));
        Assert.Equal(1, FixedMath.Sign(Fixed.Epsilon));
        Assert.Equal((Fixed)2, FixedMath.Clamp(5, 0, 2));
        Assert.Equal(Fixed.Zero, FixedMath.Clamp(-Fixed.Epsilon, 0, 2));
        Assert.Equal(Fixed.One, FixedMath.Clamp01(Fixed.FromRaw(65537)));
        Assert.Equal(Fixed.Zero, FixedMath.Clamp01(-1));
        Assert.Equal(Fixed.Half, FixedMath.Clamp01(Fixed.Half));
        Assert.Equal((Fixed)(-3), FixedMath.Min((Fixed)(-3), Fixed.Half));
        Assert.Equal(Fixed.Half, FixedMath.Max((Fixed)(-3), Fixed.Half));
        Assert.Equal(Fixed.Half, FixedMath.Abs(-Fixed.Half));
        Assert.Equal(3, FixedMath.Clamp(7, -3, 3));
        Assert.Equal(4, FixedMath.Abs(-4));
    }

    [Fact]
    public void Degree_factors_convert_both_ways_within_their_truncation()
    {
        // π/180 is 1143.82 raw and is cut to 1143. The lost 0.82 is multiplied by 180, about 147
        // raw, which the margin of 150 allows.
        Assert.InRange(((Fixed)180 * FixedMath.Deg2Rad).RawValue, FixedMath.Pi.RawValue - 150, FixedMath.Pi.RawValue);
        // Here the error comes mostly from Pi, which is 0.4 raw low; times 57.3 that makes about
        // 24 raw. Both results may fall short but never exceed the true value.
        Assert.InRange((FixedMath.Pi * FixedMath.Rad2Deg).RawValue, 180 * One - 25, 180 * One);
    }
}
