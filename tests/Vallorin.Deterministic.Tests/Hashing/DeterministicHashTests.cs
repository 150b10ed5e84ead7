/*
 * Pins the exact values of the string and combining hashes, so a change in the algorithm shows up
 * as a failure. Literal FNV-1a results fix the short strings, and the hash of the encoded bytes
 * serves as the reference for other text. HashCodeUtils must agree with DeterministicHash on
 * strings and on null.
 */
using System.Text;
using Vallorin.Deterministic;

namespace Vallorin.Deterministic.Tests.Hashing;

public class DeterministicHashTests
{
    [Theory]
    [InlineData("", 0x811C9DC5u, 0xCBF29CE484222325UL)]
    [InlineData("a", 0xE40C292Cu, 0xAF63DC4C8601EC8CUL)]
    [InlineData("foobar", 0xBF9CF968u, 0x85944171F73967E8UL)]
    public void Strings_hash_as_fnv1a_of_their_utf8_bytes(string text, uint expected32, ulong expected64)
    {
        // The 32-bit hash is returned signed, so the cast keeps the bits and changes the reading:
        // 0xE40C292C for "a" is -468965076.
        Assert.Equal((int)expected32, DeterministicHash.Hash32(text));
        Assert.Equal((int)expected32, HashCodeUtils.GetStringHashCode(text));
        Assert.Equal(expected64, DeterministicHash.Hash64(text));
    }

    [Theory]
    [InlineData("é")]
    [InlineData("北の城 🏰")]
    [InlineData("\ud800 lone surrogate")]
    public void Non_ascii_text_hashes_its_utf8_encoding(string text)
    {
        byte[] utf8 = Encoding.UTF8.GetBytes(text); // a lone surrogate becomes U+FFFD, as in the hash
        Assert.Equal(DeterministicHash.Hash32(utf8), DeterministicHash.Hash32(text));
        Assert.Equal(DeterministicHash.Hash64(utf8), DeterministicHash.Hash64(text));
    }

    [Fact]
    public void Null_hashes_to_zero_and_differs_from_empty()
    {
        Assert.Equal(0, DeterministicHash.Hash32((string?)null));
        Assert.Equal(0, HashCodeUtils.GetStringHashCode(null));
        Assert.Equal(0UL, DeterministicHash.Hash64((string?)null));
        Assert.NotEqual(0, DeterministicHash.Hash32(""));
    }

    /// <summary>
    /// Overflow must wrap: int.MaxValue * 31 + 1 keeps its low 32 bits and becomes 2147483618.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(1, 2, 33)]
    [InlineData(int.MaxValue, 1, unchecked(int.MaxValue * 31 + 1))]
    [InlineData(-7, int.MinValue, unchecked(-7 * 31 + int.MinValue))]
    public void Combine_is_times_31_plus_value_wrapping(int hash, int value, int expected) =>
        Assert.Equal(expected, HashCodeUtils.Combine(hash, value));
}
