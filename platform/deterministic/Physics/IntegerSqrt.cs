namespace Vallorin.Deterministic;

/// <summary>Floor square root of a 128-bit square: the square of raw units gives raw units back, exactly.</summary>
internal static class IntegerSqrt
{
    public static long Floor(Int128 value)
    {
        if (value <= 0)
        {
            return 0;
        }
        // Squares of in-world distances fit 64 bits, where the root is much cheaper than the 128-bit one.
        return value <= ulong.MaxValue
            ? (long)FixedMath.IntegerSqrt((ulong)value)
            : (long)FixedMath.IntegerSqrt((UInt128)value);
    }
}
