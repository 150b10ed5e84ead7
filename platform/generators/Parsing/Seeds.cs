namespace Vallorin.Generators.Parsing;

/// <summary>Default hash seeds; only equality within one process is relied on, but they never change between runs.</summary>
internal static class Seeds
{
    /// <summary>32-bit FNV-1a over the name's UTF-16 code units; never 0.</summary>
    public static int FromName(string name)
    {
        var hash = 2166136261u;
        foreach (var c in name)
        {
            hash = unchecked((hash ^ c) * 16777619u);
        }
        return hash == 0 ? 1 : unchecked((int)hash);
    }

    /// <summary>The event seed of id n: the (n + 1)-th prime counting from 37.</summary>
    public static int ForEventId(int id)
    {
        var found = -1;
        for (var candidate = 37; ; candidate++)
        {
            if (IsPrime(candidate) && ++found == id)
            {
                return candidate;
            }
        }
    }

    private static bool IsPrime(int n)
    {
        for (var d = 2; d * d <= n; d++)
        {
            if (n % d == 0)
            {
                return false;
            }
        }
        return n >= 2;
    }
}
