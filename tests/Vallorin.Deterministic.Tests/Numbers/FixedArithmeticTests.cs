/*
 * Checks the arithmetic, conversions, hash and ordering of Fixed on its raw 64-bit value, where
 * 65536 raw steps make one. Hand-picked rows hold the edges, and RandomPairs feeds the same
 * operands to a BigInteger reference, which cannot overflow, and to the operators that take an
 * int. FloorDivide and Wrap bring the exact reference result to the rounding and 64-bit wrapping
 * that the operators must show. Products floor while quotients truncate, so the two need different
 * references.
 */
using System.Numerics;
using Vallorin.Deterministic;

namespace Vallorin.Deterministic.Tests.Numbers;

public class FixedArithmeticTests
{
    /// <summary>
    /// The raw value of 1, so 3 * One / 2 in a row stands for 1.5.
    /// </summary>
    private const long One = 65536;

    [Theory]
    [InlineData(-1, 1, -1)] // rounds toward negative infinity, not toward zero
    [InlineData(1, 1, 0)]
    [InlineData(-1, -1, 0)]
    [InlineData(3 * One, 2 * One, 6 * One)]
    [InlineData(-3 * One / 2, 3 * One, -9 * One / 2)]
    [InlineData(1L << 40, 1L << 30, 1L << 54)] // needs the 128-bit intermediate
    [InlineData(-(1L << 40) - 1, 3 * One, -(3L << 40) - 3)]
    [InlineData(long.MaxValue, One, long.MaxValue)]
    [InlineData(long.MinValue, One, long.MinValue)]
    public void Product_is_the_raw_product_floored(long a, long b, long expected) =>
        Assert.Equal(expected, (Fixed.FromRaw(a) * Fixed.FromRaw(b)).RawValue);

    /// <summary>
    /// The dividend is scaled by 65536 before dividing: 1 / 3 is 65536 * 65536 / 196608 = 21845.33,
    /// cut to 21845.
    /// </summary>
    [Theory]
    [InlineData(One, 3 * One, 21845)]
    [InlineData(-One, 3 * One, -21845)] // truncated toward zero; floor would give −21846
    [InlineData(One, -3 * One, -21845)]
    [InlineData(7 * One, 2 * One, 7 * One / 2)]
    [InlineData(5 * One, 0, 0)]
    [InlineData(0, 0, 0)]
    [InlineData(1L << 50, 2 * One, 1L << 49)] // dividend too wide for a 64-bit shift
    [InlineData(-(1L << 50) - 1, One, -(1L << 50) - 1)]
    [InlineData(long.MinValue, -One, long.MinValue)] // wraps like integer arithmetic, never throws
    [InlineData(1L << 46, -1, -(1L << 62))]
    public void Quotient_truncates_toward_zero_and_zero_divisor_gives_zero(long a, long b, long expected) =>
        Assert.Equal(expected, (Fixed.FromRaw(a) / Fixed.FromRaw(b)).RawValue);

    public static TheoryData<long, long> RandomPairs()
    {
        var random = new System.Random(1234);
        var data = new TheoryData<long, long>();
        for (int i = 0; i < 40; i++)
        {
            // A spread of magnitudes, from a few raw steps to the full 64 bits.
            long a = random.NextInt64() >> random.Next(0, 63);
            // A shift of up to 62 leaves as little as one bit, so zero can turn up as a divisor.
            // The shifted values are never negative, so the negation below cannot overflow.
            long b = random.NextInt64() >> random.Next(0, 63);
            data.Add(random.Next(2) == 0 ? a : -a, random.Next(2) == 0 ? b : -b);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(RandomPairs))]
    public void Product_and_quotient_match_a_big_integer_reference(long a, long b)
    {
        BigInteger product = BigInteger.Multiply(a, b);
        long expectedProduct = Wrap(FloorDivide(product, One));
        Assert.Equal(expectedProduct, (Fixed.FromRaw(a) * Fixed.FromRaw(b)).RawValue);

        // BigInteger.Divide truncates toward zero, as the operator must, but throws on a zero
        // divisor, so that case is answered first.
        long expectedQuotient = b == 0 ? 0 : Wrap(BigInteger.Divide(new BigInteger(a) * One, b));
        Assert.Equal(expectedQuotient, (Fixed.FromRaw(a) / Fixed.FromRaw(b)).RawValue);
    }

    [Theory]
    [MemberData(nameof(RandomPairs))]
    public void Whole_number_operands_give_the_same_result_as_converting_first(long a, long b)
    {
        // The shift leaves at most 24 bits with the sign, so the cast to int loses nothing. A
        // small positive b gives 0, which also compares the two ways of dividing by zero.
        int n = (int)(b >> 40);
        Fixed x = Fixed.FromRaw(a);
        Assert.Equal((x * (Fixed)n).RawValue, (x * n).RawValue);
        Assert.Equal((x * (Fixed)n).RawValue, (n * x).RawValue);
        Assert.Equal((x / (Fixed)n).RawValue, (x / n).RawValue);
    }

    /// <summary>
    /// 7.5 % 2 leaves 1.5, and -7.5 % 2 leaves -1.5. The last row matters because plain
    /// long.MinValue % -1 can throw in C#.
    /// </summary>
    [Theory]
    [InlineData(15 * One / 2, 2 * One, 3 * One / 2)]
    [InlineData(-15 * One / 2, 2 * One, -3 * One / 2)]
    [InlineData(5 * One, 0, 0)]
    [InlineData(long.MinValue, -1, 0)]
    public void Remainder_takes_the_dividends_sign_and_zero_divisor_gives_zero(long a, long b, long expected) =>
        Assert.Equal(expected, (Fixed.FromRaw(a) % Fixed.FromRaw(b)).RawValue);

    /// <summary>
    /// AsInt floors, so it differs from TruncateToInt below zero. Halves round up, not away from
    /// zero: 2.5 gives 3 but -2.5 gives -2.
    /// </summary>
    [Theory]
    //          raw         floor trunc round ceil
    [InlineData(5 * One / 2, 2, 2, 3, 3)]
    [InlineData(-5 * One / 2, -3, -2, -2, -2)]
    [InlineData(2 * One, 2, 2, 2, 2)]
    [InlineData(-2 * One, -2, -2, -2, -2)]
    [InlineData(One / 2 - 1, 0, 0, 0, 1)]
    [InlineData(-One / 4, -1, 0, 0, 0)]
    [InlineData(1, 0, 0, 0, 1)]
    [InlineData(-1, -1, 0, 0, 0)]
    public void Conversions_to_int(long raw, int floor, int truncated, int rounded, int ceiling)
    {
        Fixed value = Fixed.FromRaw(raw);
        Assert.Equal(floor, value.AsInt);
        Assert.Equal(truncated, value.TruncateToInt);
        Assert.Equal(rounded, value.RoundToInt);
        Assert.Equal(ceiling, value.CeilToInt);
    }

    [Fact]
    public void Whole_numbers_convert_as_raw_shifted_by_16() =>
        Assert.Equal(new[] { -3 * One, 0, 7 * One }, new Fixed[] { -3, 0, 7 }.Select(f => f.RawValue));

    /// <summary>
    /// 0x1_0000_0002 has halves 1 and 2, and 1 ^ 2 = 3. The equal halves of -1 cancel to 0.
    /// </summary>
    [Theory]
    [InlineData(0x1_0000_0002L, 3)]
    [InlineData(-1L, 0)]
    [InlineData(One, (int)One)]
    public void Hash_is_low_xor_high_32_bits(long raw, int expected) =>
        Assert.Equal(expected, Fixed.FromRaw(raw).GetHashCode());

    [Fact]
    public void Comparisons_and_equality_follow_the_raw_value()
    {
        // Must stay strictly ascending with no duplicates, because the loops take the order of the
        // indexes as the expected answer.
        Fixed[] sorted = [Fixed.MinValue, -1, -Fixed.Epsilon, 0, Fixed.Epsilon, Fixed.Half, 1, Fixed.MaxValue];
        for (int i = 0; i < sorted.Length; i++)
        {
            for (int j = 0; j < sorted.Length; j++)
            {
                Assert.Equal(i < j, sorted[i] < sorted[j]);
                Assert.Equal(i <= j, sorted[i] <= sorted[j]);
                Assert.Equal(i == j, sorted[i] == sorted[j]);
                Assert.Equal(i == j, sorted[i].Equals((object)sorted[j]));
                // int.CompareTo returns exactly -1, 0 or 1, so Fixed must return those values and
                // not just the right sign.
                Assert.Equal(i.CompareTo(j), sorted[i].CompareTo(sorted[j]));
            }
        }
    }

    private static BigInteger FloorDivide(BigInteger value, long divisor)
    {
        // DivRem truncates and the remainder takes the sign of the value, so with a positive
        // divisor a negative remainder means the quotient is one too high: -1 / 65536 gives 0
        // remainder -1, hence -1.
        BigInteger quotient = BigInteger.DivRem(value, divisor, out BigInteger remainder);
        return remainder < 0 ? quotient - 1 : quotient;
    }

    /// <summary>
    /// Keeps the low 64 bits, as overflowing integer arithmetic does. Without the mask the
    /// conversion to ulong would throw for negative or larger values.
    /// </summary>
    private static long Wrap(BigInteger value) => (long)(ulong)(value & ulong.MaxValue);
}
