namespace Vallorin.Deterministic;

/// <summary>
/// The bit logic of the generated fixed-size bit sets: bit b lives in word b / 64 at position b mod 64, and only
/// the first <c>bitCount</c> bits exist even where the last word has room for more.
/// </summary>
public static class BitSetWords
{
    public static void Set(Span<ulong> words, int bitCount, int bit)
    {
        CheckBit(bit, bitCount);
        words[bit >> 6] |= 1UL << (bit & 63);
    }

    public static void Clear(Span<ulong> words, int bitCount, int bit)
    {
        CheckBit(bit, bitCount);
        words[bit >> 6] &= ~(1UL << (bit & 63));
    }

    public static bool IsSet(ReadOnlySpan<ulong> words, int bitCount, int bit)
    {
        CheckBit(bit, bitCount);
        return (words[bit >> 6] & (1UL << (bit & 63))) != 0;
    }

    public static ulong GetWord(ReadOnlySpan<ulong> words, int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, words.Length);
        return words[index];
    }

    /// <summary>The words folded in order, each as its low half XOR its high half, then offset by the set's own seed.</summary>
    public static int GetHashCode(ReadOnlySpan<ulong> words, int seed)
    {
        var hash = 0;
        foreach (var word in words)
        {
            hash = HashCodeUtils.Combine(hash, unchecked((int)word ^ (int)(word >> 32)));
        }
        return unchecked(hash + seed);
    }

    private static void CheckBit(int bit, int bitCount)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(bit);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(bit, bitCount);
    }
}
