namespace Quantum.Core;

/// <summary>Floor square root of a 128-bit square: the square of raw units gives raw units back, exactly.</summary>
internal static class IntegerSqrt
{
    public static long Floor(Int128 value)
    {
        if (value <= 0)
        {
            return 0;
        }
        // Squares of in-world distances fit 64 bits; 128-bit division is many times slower, so it is kept for the rest.
        return value <= ulong.MaxValue ? (long)Floor64((ulong)value) : Floor128((UInt128)value);
    }

    // Newton's iteration from a power of two above the root decreases monotonically to the floor root.
    private static ulong Floor64(ulong n)
    {
        var bits = 64 - (int)ulong.LeadingZeroCount(n);
        var x = 1UL << ((bits + 1) / 2);
        while (true)
        {
            var y = (x + n / x) >> 1;
            if (y >= x)
            {
                return x;
            }
            x = y;
        }
    }

    private static long Floor128(UInt128 n)
    {
        var bits = 128 - (int)UInt128.LeadingZeroCount(n);
        var x = (UInt128)1 << ((bits + 1) / 2);
        while (true)
        {
            var y = (x + n / x) >> 1;
            if (y >= x)
            {
                return (long)x;
            }
            x = y;
        }
    }
}
