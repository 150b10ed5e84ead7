namespace Vallorin.Deterministic;

/// <summary>Integer helpers for the physics code, which keeps clear of System.Math.</summary>
internal static class RawMath
{
    public static long Min(long a, long b) => a < b ? a : b;

    public static int Min(int a, int b) => a < b ? a : b;

    public static long Max(long a, long b) => a > b ? a : b;

    public static long Abs(long a) => a < 0 ? -a : a;

    public static Int128 Min(Int128 a, Int128 b) => a < b ? a : b;

    /// <summary>a * b / c, truncated toward zero like the 128-bit quotient; 64-bit when the product surely fits.</summary>
    public static long MulDiv(long a, long b, long c)
    {
        const long Limit = int.MaxValue;
        return a >= -Limit && a <= Limit && b >= -Limit && b <= Limit ? a * b / c : (long)((Int128)a * b / c);
    }
}
