/*
 * Turns decimal text into raw 16-fraction-bit values and back without floating point. TryParse
 * reads sign, whole digits and fraction digits, keeping the fraction as a numerator over a power
 * of ten, which NearestFraction rounds to raw steps. Format tries ever longer fractions through
 * that same NearestFraction, so its text reads back to the same raw value; changing the rounding
 * affects both directions.
 */
namespace Vallorin.Deterministic;

/// <summary>Integer-only conversion between decimal text and <see cref="Fixed"/> raw values.</summary>
internal static class FixedText
{
    // 19 fraction digits are more than enough: every boundary between two raw values has at most
    // 17 decimal fraction digits, so later digits can only decide a tie, and ties round up anyway.
    private const int MaxFractionDigits = 19;
    /// <summary>
    /// 2^47 shifted left by 16 is 2^63, the magnitude of the lowest raw value.
    /// </summary>
    private const ulong MaxWholeMagnitude = 1UL << 47;

    public static bool TryParse(ReadOnlySpan<char> text, out Fixed value)
    {
        // Each failing return leaves the result at zero.
        value = Fixed.Zero;
        int i = 0;
        bool negative = false;
        if (i < text.Length && (text[i] == '-' || text[i] == '+'))
        {
            negative = text[i] == '-';
            i++;
        }

        ulong whole = 0;
        int digits = 0;
        for (; i < text.Length && IsDigit(text[i]); i++, digits++)
        {
            whole = whole * 10 + (ulong)(text[i] - '0');
            // Checked after each digit, so the next multiplication by 10 can't overflow.
            if (whole > MaxWholeMagnitude)
            {
                return false;
            }
        }

        ulong numerator = 0;
        ulong denominator = 1;
        if (i < text.Length && text[i] == '.')
        {
            i++;
            int fractionDigits = 0;
            for (; i < text.Length && IsDigit(text[i]); i++, digits++, fractionDigits++)
            {
                // Digits past the limit are still consumed and validated, but don't change the
                // value.
                if (fractionDigits < MaxFractionDigits)
                {
                    numerator = numerator * 10 + (ulong)(text[i] - '0');
                    denominator *= 10;
                }
            }
        }

        // One digit on either side of the point is enough: "5." and ".5" pass, "-" and "." fail.
        if (digits == 0 || i != text.Length)
        {
            return false;
        }

        // Adding lets a fraction rounded up to 65536 carry: "0.999999" becomes raw 65536, exactly
        // 1.
        ulong magnitude = (whole << Fixed.FractionBits) + NearestFraction(numerator, denominator);
        // The negative range reaches one raw step further, so 140737488355328 parses only with a
        // minus sign.
        if (negative ? magnitude > 1UL << 63 : magnitude > long.MaxValue)
        {
            return false;
        }
        value = Fixed.FromRaw(negative ? (long)(0UL - magnitude) : (long)magnitude);
        return true;
    }

    public static string Format(long raw)
    {
        // Unsigned negation also handles long.MinValue, whose magnitude 2^63 doesn't fit a long.
        ulong magnitude = raw < 0 ? 0UL - (ulong)raw : (ulong)raw;
        ulong whole = magnitude >> Fixed.FractionBits;
        ulong fraction = magnitude & Fixed.FractionMask;

        Span<char> buffer = stackalloc char[32];
        int length = 0;
        if (raw < 0)
        {
            buffer[length++] = '-';
        }
        length += WriteDigits(buffer[length..], whole, 0);
        if (fraction == 0)
        {
            return new string(buffer[..length]);
        }

        // Five digits always suffice: 10^-5 is finer than one raw step (1/65536).
        ulong power = 10;
        // Raw 6554 stops at one digit: candidate 1, and 1/10 rounds back to 6554. A candidate
        // equal to power would need a carry into the whole part, so it is skipped.
        for (int count = 1; count <= 5; count++, power *= 10)
        {
            ulong candidate = (fraction * power + Fixed.HalfRaw) >> Fixed.FractionBits;
            if (candidate < power && NearestFraction(candidate, power) == fraction)
            {
                buffer[length++] = '.';
                length += WriteDigits(buffer[length..], candidate, count);
                while (buffer[length - 1] == '0')
                {
                    length--;
                }
                break;
            }
        }
        return new string(buffer[..length]);
    }

    /// <summary>round(numerator / denominator × 65536), ties up; the result may be 65536.</summary>
    private static ulong NearestFraction(ulong numerator, ulong denominator)
    {
        // A 19-digit numerator shifted by 16 exceeds 64 bits.
        UInt128 scaled = (UInt128)numerator << Fixed.FractionBits;
        ulong quotient = (ulong)(scaled / denominator);
        ulong remainder = (ulong)(scaled % denominator);
        return (UInt128)remainder * 2 >= denominator ? quotient + 1 : quotient;
    }

    private static int WriteDigits(Span<char> destination, ulong value, int minDigits)
    {
        Span<char> reversed = stackalloc char[20];
        int count = 0;
        do
        {
            reversed[count++] = (char)('0' + (int)(value % 10));
            value /= 10;
        }
        while (value != 0);
        // Pads the leading zeros of a fraction: raw 1 gives candidate 2 at five digits, printed as
        // 0.00002.
        while (count < minDigits)
        {
            reversed[count++] = '0';
        }
        for (int j = 0; j < count; j++)
        {
            destination[j] = reversed[count - 1 - j];
        }
        return count;
    }

    private static bool IsDigit(char c) => c is >= '0' and <= '9';
}
