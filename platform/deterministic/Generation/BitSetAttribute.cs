namespace Vallorin.Deterministic;

/// <summary>
/// Declares a fixed-size bit set: an empty <c>partial struct</c> that the generator completes with its words
/// (<c>ceil(bitCount / 64)</c> 64-bit words, nothing else), bit access, equality, hash and serializer.
/// </summary>
[AttributeUsage(AttributeTargets.Struct, Inherited = false)]
public sealed class BitSetAttribute(int bitCount) : Attribute
{
    /// <summary>How many bits the set holds; bits 0 to <c>BitCount - 1</c> exist.</summary>
    public int BitCount { get; } = bitCount;

    /// <summary>Hash seed, added to the folded words; when left 0 the generator derives a fixed one from the type name.</summary>
    public int Seed { get; set; }
}
