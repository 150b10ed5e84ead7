namespace Quantum.Core;

/// <summary>Integer helpers for the physics code, which keeps clear of System.Math.</summary>
internal static class RawMath
{
    public static long Min(long a, long b) => a < b ? a : b;

    public static int Min(int a, int b) => a < b ? a : b;

    public static long Max(long a, long b) => a > b ? a : b;

    public static long Abs(long a) => a < 0 ? -a : a;

    public static Int128 Min(Int128 a, Int128 b) => a < b ? a : b;
}
