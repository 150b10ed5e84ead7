using System.Buffers;
using System.Runtime.InteropServices;

namespace Vallorin.Engine;

/// <summary>List helpers for the engine's own lists of objects, which hold each item at most once.</summary>
internal static class ReferenceLists
{
    /// <summary>
    /// The index of <paramref name="item"/> by reference, searched from the end (where new objects are), or -1. A
    /// list's own search calls <see cref="object.Equals(object)"/> on every item before it.
    /// </summary>
    public static int LastIndexOf<T>(List<T> list, T item) where T : class
    {
        var span = CollectionsMarshal.AsSpan(list);
        for (var i = span.Length - 1; i >= 0; i--)
            if (ReferenceEquals(span[i], item)) return i;
        return -1;
    }

    public static bool Remove<T>(List<T> list, T item) where T : class
    {
        var i = LastIndexOf(list, item);
        if (i < 0) return false;
        list.RemoveAt(i);
        return true;
    }

    /// <summary>
    /// A copy of the list in a pooled array, for walks whose callbacks may change the list; give it back with
    /// <see cref="Return{T}"/>.
    /// </summary>
    public static T[] Rent<T>(List<T> list, out int count)
    {
        count = list.Count;
        if (count == 0) return [];
        var copy = ArrayPool<T>.Shared.Rent(count);
        list.CopyTo(copy);
        return copy;
    }

    public static void Return<T>(T[] copy, int count)
    {
        if (copy.Length == 0) return;
        Array.Clear(copy, 0, count);
        ArrayPool<T>.Shared.Return(copy);
    }
}
