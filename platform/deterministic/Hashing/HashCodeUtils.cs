using System.Runtime.CompilerServices;

namespace Vallorin.Deterministic;

/// <summary>The hash combination that generated records and the math types use.</summary>
public static class HashCodeUtils
{
    /// <summary>hash × 31 + value with 32-bit wrap-around.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Combine(int hash, int value) => unchecked(hash * 31 + value);

    /// <summary>The platform's deterministic string hash (<see cref="DeterministicHash.Hash32(string?)"/>); 0 for null.</summary>
    public static int GetStringHashCode(string? text) => DeterministicHash.Hash32(text);
}
