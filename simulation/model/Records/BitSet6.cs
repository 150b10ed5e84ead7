using Quantum.Core;

namespace Quantum;

/// <summary>One bit per player slot: 6 bits in 1 64-bit word, bit b in word b / 64 at position b mod 64.</summary>
public unsafe struct BitSet6 : IEquatable<BitSet6>
{
    public const int BitCount = 6;

    public const int WordCount = 1;

    private const int Seed = 4001;

    private fixed ulong _words[WordCount];

    public void Set(int bit)
    {
        CheckBit(bit);
        _words[bit >> 6] |= 1UL << (bit & 63);
    }

    public void Clear(int bit)
    {
        CheckBit(bit);
        _words[bit >> 6] &= ~(1UL << (bit & 63));
    }

    public readonly bool IsSet(int bit)
    {
        CheckBit(bit);
        return (_words[bit >> 6] & (1UL << (bit & 63))) != 0;
    }

    public readonly ulong GetWord(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, WordCount);
        return _words[index];
    }

    /// <summary>The words in order as one buffer.</summary>
    public static void Serialize(void* ptr, FrameSerializer serializer)
        => serializer.SerializeBytes(((BitSet6*)ptr)->_words, WordCount * sizeof(ulong));

    public readonly bool Equals(BitSet6 other)
    {
        for (var i = 0; i < WordCount; i++)
        {
            if (_words[i] != other._words[i])
            {
                return false;
            }
        }
        return true;
    }

    public override readonly bool Equals(object? obj) => obj is BitSet6 other && Equals(other);

    public override readonly int GetHashCode()
    {
        var hash = 0;
        for (var i = 0; i < WordCount; i++)
        {
            var word = _words[i];
            hash = HashCodeUtils.Combine(hash, unchecked((int)word ^ (int)(word >> 32)));
        }
        return unchecked(hash + Seed);
    }

    public static bool operator ==(BitSet6 left, BitSet6 right) => left.Equals(right);

    public static bool operator !=(BitSet6 left, BitSet6 right) => !left.Equals(right);

    private static void CheckBit(int bit)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(bit);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(bit, BitCount);
    }
}
