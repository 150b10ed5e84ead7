using System.Collections;

namespace Vallorin.Deterministic;

/// <summary>
/// The hits of one query, in the query's fixed order. Each query returns its own collection, so a handler
/// that runs a query while the caller walks an earlier result disturbs nothing.
/// </summary>
public sealed class HitCollection3D : IReadOnlyList<Hit3D>
{
    public static readonly HitCollection3D Empty = new([]);

    private const int StackKeys = 64;

    private readonly Hit3D[] _hits;

    internal HitCollection3D(Hit3D[] hits) => _hits = hits;

    public int Count => _hits.Length;

    public Hit3D this[int index] => _hits[index];

    public ReadOnlySpan<Hit3D> AsSpan() => _hits;

    /// <summary>
    /// Orders the hits by distance from <paramref name="origin"/> to their <see cref="Hit3D.Point"/>, nearest first.
    /// The sort is stable, so equal distances keep the fixed order (static colliders, then entity index).
    /// </summary>
    public HitCollection3D SortByDistance(FixedVector3 origin)
    {
        Span<Int128> keys = _hits.Length <= StackKeys ? stackalloc Int128[_hits.Length] : new Int128[_hits.Length];
        for (var i = 0; i < _hits.Length; i++)
        {
            var p = _hits[i].Point;
            var delta = new RawVector3(p.X.RawValue - origin.X.RawValue, p.Y.RawValue - origin.Y.RawValue, p.Z.RawValue - origin.Z.RawValue);
            keys[i] = delta.LengthSquared;
        }
        for (var i = 1; i < _hits.Length; i++)
        {
            var key = keys[i];
            var hit = _hits[i];
            var j = i - 1;
            while (j >= 0 && keys[j] > key)
            {
                keys[j + 1] = keys[j];
                _hits[j + 1] = _hits[j];
                j--;
            }
            keys[j + 1] = key;
            _hits[j + 1] = hit;
        }
        return this;
    }

    public IEnumerator<Hit3D> GetEnumerator() => ((IEnumerable<Hit3D>)_hits).GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
