/*
 * Keeps six flags inline in a single ulong, so copying the struct copies the bits. Set and Clear
 * write through a mutable span, the readers use a read-only span over the same word, and
 * BitSetWords does the bit work. Serialization passes the whole word, 8 bytes.
 */
using System.Diagnostics.CodeAnalysis;
using System.Runtime.InteropServices;
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>One bit per player slot: 6 bits in 1 64-bit word, bit b in word b / 64 at position b mod 64.</summary>
public unsafe struct BitSet6 : IEquatable<BitSet6>
{
    public const int BitCount = 6;

    /// <summary>
    /// Six bits round up to one 64-bit word, leaving positions 6 to 63 outside BitCount.
    /// </summary>
    public const int WordCount = 1;

    private const int Seed = 4001;

    private fixed ulong _words[WordCount];

    /// <summary>
    /// UnscopedRef allows returning a span over the struct's own buffer, so writes land in this
    /// instance.
    /// </summary>
    [UnscopedRef]
    private Span<ulong> Words => MemoryMarshal.CreateSpan(ref _words[0], WordCount);

    [UnscopedRef]
    private readonly ReadOnlySpan<ulong> ReadOnlyWords => MemoryMarshal.CreateReadOnlySpan(in _words[0], WordCount);

    public void Set(int bit) => BitSetWords.Set(Words, BitCount, bit);

    public void Clear(int bit) => BitSetWords.Clear(Words, BitCount, bit);

    public readonly bool IsSet(int bit) => BitSetWords.IsSet(ReadOnlyWords, BitCount, bit);

    public readonly ulong GetWord(int index) => BitSetWords.GetWord(ReadOnlyWords, index);

    /// <summary>The words in order as one buffer.</summary>
    public static void Serialize(void* ptr, FrameSerializer serializer)
        => serializer.SerializeBytes(((BitSet6*)ptr)->_words, WordCount * sizeof(ulong));

    /// <summary>
    /// Compares the full 64-bit word, including positions 6 to 63, not just the six slots.
    /// </summary>
    public readonly bool Equals(BitSet6 other) => ReadOnlyWords.SequenceEqual(other.ReadOnlyWords);

    public override readonly bool Equals(object? obj) => obj is BitSet6 other && Equals(other);

    public override readonly int GetHashCode() => BitSetWords.GetHashCode(ReadOnlyWords, Seed);

    public static bool operator ==(BitSet6 left, BitSet6 right) => left.Equals(right);

    public static bool operator !=(BitSet6 left, BitSet6 right) => !left.Equals(right);
}
