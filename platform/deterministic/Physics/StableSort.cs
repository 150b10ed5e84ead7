using System.Runtime.InteropServices;

namespace Vallorin.Deterministic;

/// <summary>
/// A stable sort for the physics lists: insertion sort for short runs, bottom-up merging above that,
/// so equal keys keep their order and the result never depends on the runtime's sort.
/// </summary>
internal static class StableSort
{
    private const int InsertionLimit = 16;

    /// <summary>Sorts with <paramref name="scratch"/> as the merge buffer, grown when too short, so repeated sorts allocate nothing.</summary>
    public static void Sort<T>(List<T> items, Comparison<T> compare, ref T[] scratch)
    {
        var span = CollectionsMarshal.AsSpan(items);
        if (span.Length <= InsertionLimit)
        {
            Insertion(span, compare);
            return;
        }
        if (scratch.Length < span.Length)
        {
            scratch = new T[span.Length];
        }
        for (var start = 0; start < span.Length; start += InsertionLimit)
        {
            Insertion(span.Slice(start, RawMath.Min(InsertionLimit, span.Length - start)), compare);
        }
        Span<T> from = span, to = scratch.AsSpan(0, span.Length);
        for (var width = InsertionLimit; width < span.Length; width *= 2)
        {
            for (var left = 0; left < span.Length; left += 2 * width)
            {
                var middle = RawMath.Min(left + width, span.Length);
                var right = RawMath.Min(left + 2 * width, span.Length);
                Merge(from[left..middle], from[middle..right], to[left..right], compare);
            }
            var swap = from;
            from = to;
            to = swap;
        }
        if (from != span)
        {
            from.CopyTo(span);
        }
    }

    private static void Insertion<T>(Span<T> items, Comparison<T> compare)
    {
        for (var i = 1; i < items.Length; i++)
        {
            var item = items[i];
            var j = i - 1;
            while (j >= 0 && compare(items[j], item) > 0)
            {
                items[j + 1] = items[j];
                j--;
            }
            items[j + 1] = item;
        }
    }

    private static void Merge<T>(ReadOnlySpan<T> a, ReadOnlySpan<T> b, Span<T> into, Comparison<T> compare)
    {
        int i = 0, j = 0, k = 0;
        while (i < a.Length && j < b.Length)
        {
            into[k++] = compare(b[j], a[i]) < 0 ? b[j++] : a[i++];
        }
        while (i < a.Length)
        {
            into[k++] = a[i++];
        }
        while (j < b.Length)
        {
            into[k++] = b[j++];
        }
    }
}
