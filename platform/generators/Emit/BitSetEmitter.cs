/*
 * Writes the other half of a partial bit set struct whose storage is one fixed buffer of 64-bit
 * words. The emitted members view that buffer as a span and pass it to shared BitSetWords helpers
 * for bit access and hashing, while equality compares the spans and serialization hands over the
 * raw bytes. The bit count, word count and hash seed come from the model and are written as
 * constants.
 */
using System.Globalization;
using Vallorin.Generators.Model;

namespace Vallorin.Generators.Emit;

/// <summary>Fixed-size bit sets: the words as one fixed buffer, bit access, equality, hash and serializer.</summary>
internal static class BitSetEmitter
{
    public static string Emit(BitSetModel model)
    {
        var w = new CodeWriter().Namespace(model.Namespace);
        var name = model.Name;
        var words = Names.Core + "BitSetWords";
        var marshal = "global::System.Runtime.InteropServices.MemoryMarshal";
        // The span properties return a reference into the struct itself, which C# rejects for a
        // struct member without this attribute.
        var unscoped = "[global::System.Diagnostics.CodeAnalysis.UnscopedRef]\n";
        var wordCount = model.WordCount.ToString(CultureInfo.InvariantCulture);
        // With 100 bits there are 2 words, and bit 70 lies in word 1 at position 6.
        w.Line("// " + model.BitCount.ToString(CultureInfo.InvariantCulture) + " bits in " + wordCount
            + (model.WordCount == 1 ? " 64-bit word" : " 64-bit words") + ", bit b in word b / 64 at position b mod 64.");
        w.Open("unsafe partial struct " + name + " : global::System.IEquatable<" + name + ">");
        // The spans start at _words[0], so the model must supply at least one word; C# also
        // rejects a fixed buffer of length 0. Equality covers whole words, including any bits of
        // the last word past BitCount. Serialization covers WordCount * 8 bytes, so 16 for two
        // words, which makes a changed word count a changed data format.
        w.Members(
            "public const int BitCount = " + model.BitCount.ToString(CultureInfo.InvariantCulture) + ";",
            "public const int WordCount = " + wordCount + ";",
            "private const int Seed = " + model.Seed.ToString(CultureInfo.InvariantCulture) + ";",
            "private fixed ulong _words[WordCount];",
            unscoped + "private global::System.Span<ulong> Words => " + marshal + ".CreateSpan(ref _words[0], WordCount);",
            unscoped + "private readonly global::System.ReadOnlySpan<ulong> ReadOnlyWords => " + marshal + ".CreateReadOnlySpan(in _words[0], WordCount);",
            "public void Set(int bit) => " + words + ".Set(Words, BitCount, bit);",
            "public void Clear(int bit) => " + words + ".Clear(Words, BitCount, bit);",
            "public readonly bool IsSet(int bit) => " + words + ".IsSet(ReadOnlyWords, BitCount, bit);",
            "public readonly ulong GetWord(int index) => " + words + ".GetWord(ReadOnlyWords, index);",
            "/// <summary>The words in order as one buffer.</summary>\npublic static void Serialize(void* ptr, " + Names.FrameSerializer + " serializer)\n"
                + "    => serializer.SerializeBytes(((" + name + "*)ptr)->_words, WordCount * sizeof(ulong));",
            "public readonly bool Equals(" + name + " other) => global::System.MemoryExtensions.SequenceEqual(ReadOnlyWords, other.ReadOnlyWords);",
            "public override readonly bool Equals(object? obj) => obj is " + name + " other && Equals(other);",
            "public override readonly int GetHashCode() => " + words + ".GetHashCode(ReadOnlyWords, Seed);",
            "public static bool operator ==(" + name + " left, " + name + " right) => left.Equals(right);",
            "public static bool operator !=(" + name + " left, " + name + " right) => !left.Equals(right);");
        w.Close();
        return w.ToString();
    }
}
