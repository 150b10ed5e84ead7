using System.Text;

namespace Vallorin.Deterministic;

/// <summary>
/// The platform's own string and byte hashes: FNV-1a over the UTF-8 bytes of the text, 32 and 64
/// bits. Unlike <see cref="string.GetHashCode()"/> they are the same in every process. Unpaired
/// surrogates hash as U+FFFD. A null string hashes to 0.
/// </summary>
public static class DeterministicHash
{
    private const uint Offset32 = 2166136261;
    private const uint Prime32 = 16777619;
    private const ulong Offset64 = 14695981039346656037;
    private const ulong Prime64 = 1099511628211;

    public static int Hash32(string? text) => text is null ? 0 : Hash32(text.AsSpan());

    public static int Hash32(ReadOnlySpan<char> text)
    {
        uint hash = Offset32;
        Span<byte> utf8 = stackalloc byte[4];
        foreach (Rune rune in text.EnumerateRunes())
        {
            int count = rune.EncodeToUtf8(utf8);
            for (int i = 0; i < count; i++)
            {
                hash = (hash ^ utf8[i]) * Prime32;
            }
        }
        return (int)hash;
    }

    public static int Hash32(ReadOnlySpan<byte> data)
    {
        uint hash = Offset32;
        foreach (byte b in data)
        {
            hash = (hash ^ b) * Prime32;
        }
        return (int)hash;
    }

    public static ulong Hash64(string? text) => text is null ? 0 : Hash64(text.AsSpan());

    public static ulong Hash64(ReadOnlySpan<char> text)
    {
        ulong hash = Offset64;
        Span<byte> utf8 = stackalloc byte[4];
        foreach (Rune rune in text.EnumerateRunes())
        {
            int count = rune.EncodeToUtf8(utf8);
            for (int i = 0; i < count; i++)
            {
                hash = (hash ^ utf8[i]) * Prime64;
            }
        }
        return hash;
    }

    public static ulong Hash64(ReadOnlySpan<byte> data)
    {
        ulong hash = Offset64;
        foreach (byte b in data)
        {
            hash = (hash ^ b) * Prime64;
        }
        return hash;
    }
}
