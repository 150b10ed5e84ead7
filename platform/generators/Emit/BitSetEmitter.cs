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
        w.Line("// " + model.BitCount.ToString(CultureInfo.InvariantCulture) + " bits in " + model.WordCount.ToString(CultureInfo.InvariantCulture)
            + (model.WordCount == 1 ? " 64-bit word" : " 64-bit words") + ", bit b in word b / 64 at position b mod 64.");
        w.Open("unsafe partial struct " + name + " : global::System.IEquatable<" + name + ">");
        w.Line("public const int BitCount = " + model.BitCount.ToString(CultureInfo.InvariantCulture) + ";");
        w.Line();
        w.Line("public const int WordCount = " + model.WordCount.ToString(CultureInfo.InvariantCulture) + ";");
        w.Line();
        w.Line("private const int Seed = " + model.Seed.ToString(CultureInfo.InvariantCulture) + ";");
        w.Line();
        w.Line("private fixed ulong _words[WordCount];");
        w.Line();
        w.Line("[global::System.Diagnostics.CodeAnalysis.UnscopedRef]");
        w.Line("private global::System.Span<ulong> Words => global::System.Runtime.InteropServices.MemoryMarshal.CreateSpan(ref _words[0], WordCount);");
        w.Line();
        w.Line("[global::System.Diagnostics.CodeAnalysis.UnscopedRef]");
        w.Line("private readonly global::System.ReadOnlySpan<ulong> ReadOnlyWords => global::System.Runtime.InteropServices.MemoryMarshal.CreateReadOnlySpan(in _words[0], WordCount);");
        w.Line();
        w.Line("public void Set(int bit) => " + words + ".Set(Words, BitCount, bit);");
        w.Line();
        w.Line("public void Clear(int bit) => " + words + ".Clear(Words, BitCount, bit);");
        w.Line();
        w.Line("public readonly bool IsSet(int bit) => " + words + ".IsSet(ReadOnlyWords, BitCount, bit);");
        w.Line();
        w.Line("public readonly ulong GetWord(int index) => " + words + ".GetWord(ReadOnlyWords, index);");
        w.Line();
        w.Line("/// <summary>The words in order as one buffer.</summary>");
        w.Line("public static void Serialize(void* ptr, " + Names.FrameSerializer + " serializer)");
        w.Line("    => serializer.SerializeBytes(((" + name + "*)ptr)->_words, WordCount * sizeof(ulong));");
        w.Line();
        w.Line("public readonly bool Equals(" + name + " other) => global::System.MemoryExtensions.SequenceEqual(ReadOnlyWords, other.ReadOnlyWords);");
        w.Line();
        w.Line("public override readonly bool Equals(object? obj) => obj is " + name + " other && Equals(other);");
        w.Line();
        w.Line("public override readonly int GetHashCode() => " + words + ".GetHashCode(ReadOnlyWords, Seed);");
        w.Line();
        w.Line("public static bool operator ==(" + name + " left, " + name + " right) => left.Equals(right);");
        w.Line();
        w.Line("public static bool operator !=(" + name + " left, " + name + " right) => !left.Equals(right);");
        w.Close();
        return w.ToString();
    }
}
