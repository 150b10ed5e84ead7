/*
 * Keeps 1024 flags inline in a fixed buffer, so copying the struct copies all the bits. Writes go
 * through a mutable span and reads through a read-only one over the same storage, while
 * BitSetWords does the bit work. Equality, hashing and serialization take whole words, 16 * 8 =
 * 128 bytes when serialized.
 */
using System.Diagnostics.CodeAnalysis;
using System.Runtime.InteropServices;
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>One bit per simulation system: 1024 bits in 16 64-bit words, bit b in word b / 64 at position b mod 64.</summary>
public unsafe struct BitSet1024 : IEquatable<BitSet1024>
{
    public const int BitCount = 1024;

    /// <summary>
    /// 1024 / 64 = 16; a change to BitCount must change this too.
    /// </summary>
    public const int WordCount = 16;

    private const int Seed = 4003;

    private fixed ulong _words[WordCount];

    /// <summary>
    /// UnscopedRef lets the span over this struct's own buffer leave the getter; writes through it
    /// change this instance, not a copy.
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
        => serializer.SerializeBytes(((BitSet1024*)ptr)->_words, WordCount * sizeof(ulong));

    public readonly bool Equals(BitSet1024 other) => ReadOnlyWords.SequenceEqual(other.ReadOnlyWords);

    public override readonly bool Equals(object? obj) => obj is BitSet1024 other && Equals(other);

    public override readonly int GetHashCode() => BitSetWords.GetHashCode(ReadOnlyWords, Seed);

    public static bool operator ==(BitSet1024 left, BitSet1024 right) => left.Equals(right);

    public static bool operator !=(BitSet1024 left, BitSet1024 right) => !left.Equals(right);
}
