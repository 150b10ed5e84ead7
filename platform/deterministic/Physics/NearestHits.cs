using System.Runtime.InteropServices;

namespace Vallorin.Deterministic;

/// <summary>
/// The hits of an unordered sweep (<see cref="Physics3D.SweepAllUnordered"/>) taken out nearest first, in the order
/// <c>SweepAll</c> gives (by fraction, then static colliders by index, then entities by index), without sorting
/// them all: a caller that wants the first few of a hundred pays for those few.
/// </summary>
public static class NearestHits
{
    /// <summary>Negative when <paramref name="a"/> comes before <paramref name="b"/> in that order, positive when after.</summary>
    public static int Compare(in Hit3D a, in Hit3D b) => QueryRun.CompareCastHits(a, b);

    /// <summary>Arranges <paramref name="hits"/> as a heap whose first hit is the nearest.</summary>
    public static void Arrange(List<Hit3D> hits)
    {
        ArgumentNullException.ThrowIfNull(hits);
        var span = CollectionsMarshal.AsSpan(hits);
        for (var i = span.Length / 2 - 1; i >= 0; i--)
        {
            SiftDown(span, i);
        }
    }

    /// <summary>Removes and answers the nearest hit of a list arranged by <see cref="Arrange"/>, which stays arranged.</summary>
    public static Hit3D TakeNearest(List<Hit3D> hits)
    {
        ArgumentNullException.ThrowIfNull(hits);
        var span = CollectionsMarshal.AsSpan(hits);
        var nearest = span[0];
        span[0] = span[^1];
        hits.RemoveAt(hits.Count - 1);
        if (hits.Count > 1)
        {
            SiftDown(CollectionsMarshal.AsSpan(hits), 0);
        }
        return nearest;
    }

    private static void SiftDown(Span<Hit3D> heap, int i)
    {
        while (true)
        {
            var least = i;
            var left = 2 * i + 1;
            var right = left + 1;
            if (left < heap.Length && QueryRun.CompareCastHits(heap[left], heap[least]) < 0)
            {
                least = left;
            }
            if (right < heap.Length && QueryRun.CompareCastHits(heap[right], heap[least]) < 0)
            {
                least = right;
            }
            if (least == i)
            {
                return;
            }
            (heap[i], heap[least]) = (heap[least], heap[i]);
            i = least;
        }
    }
}
