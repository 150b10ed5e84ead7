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
        var n = (UInt128)value;
        // Newton's iteration from a power of two above the root decreases monotonically to the floor root.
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
