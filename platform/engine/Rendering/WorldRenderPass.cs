namespace Vallorin.Engine;

/// <summary>A renderer's place in draw order; the listing index last makes the order total, hence stable.</summary>
internal readonly record struct DrawKey(int Layer, int Order, float Z, int Index) : IComparable<DrawKey>
{
    public int CompareTo(DrawKey other)
    {
        var c = Layer.CompareTo(other.Layer);
        if (c == 0) c = Order.CompareTo(other.Order);
        // Far to near: larger z first.
        if (c == 0) c = other.Z.CompareTo(Z);
        return c != 0 ? c : Index.CompareTo(other.Index);
    }
}

/// <summary>Draws every enabled renderer through every camera in engine order: sorting layer, order, then far to near along z.</summary>
internal sealed class WorldRenderPass
{
    // Reused from frame to frame so drawing allocates nothing in steady state.
    private readonly List<Renderer> _found = [];
    private readonly List<Camera> _cameras = [];
    private readonly DrawOrder<Renderer> _order = new();
    private DrawKey[] _keys = [];
    private Renderer[] _sorted = [];

    public void Run(Engine engine, Backends.IRenderer renderer)
    {
        engine.Scenes.CollectRenderersAndCameras(_found, _cameras);
        // What the walk found is enabled and under active objects; only a renderer not yet woken is left out.
        var count = _found.Count;
        if (_keys.Length < count)
        {
            // Doubled: a battle's renderers grow by a few a frame, and an exact fit was a new pair of arrays each frame.
            _keys = new DrawKey[Math.Max(count, 2 * _keys.Length)];
            _sorted = new Renderer[_keys.Length];
        }
        var n = 0;
        foreach (var r in _found)
        {
            if (!r._awoken) continue;
            // A battle keeps hundreds of effects out whose particles are over; they cost no sort and no draw.
            if (r.DrawsNothing)
            {
                r.isVisible = false;
                continue;
            }
            _keys[n] = new DrawKey(r.SortingLayerValue, r.sortingOrder, r.transform.position.Z, n);
            _sorted[n] = r;
            // Until a camera draws it; set here, while the renderer is at hand, rather than in a pass of its own.
            r.isVisible = false;
            n++;
        }
        _order.Sort(_keys, _sorted, n);
        try
        {
            if (n == 0) return;
            foreach (var camera in Camera.InDrawOrder(_cameras))
            {
                var view = new CameraView(camera);
                for (var i = 0; i < n; i++)
                {
                    var r = _sorted[i];
                    try
                    {
                        r.isVisible |= r.Draw(renderer, view);
                    }
                    catch (Exception e)
                    {
                        engine.Log.Write(LogLevel.Error, $"drawing '{r.name}' failed: {e}");
                    }
                }
            }
        }
        finally
        {
            // Drop the references so destroyed renderers are not kept alive by the buffers.
            Array.Clear(_sorted, 0, n);
            _found.Clear();
            _cameras.Clear();
        }
    }
}

/// <summary>
/// Sorts a frame's draw keys starting from the order the last frame ended in. From frame to frame most renderers stay,
/// in the same listing order, and few change place in the draw order: the ones found again are laid out in last
/// frame's order and put right by an insertion sort, the new ones are sorted alone and merged in. The keys are totally
/// ordered, so the result is the one a plain sort gives.
/// </summary>
internal sealed class DrawOrder<T> where T : class
{
    /// <summary>How far ahead in last frame's listing an item is looked for (past removed ones).</summary>
    private const int LookAhead = 8;

    // Last frame's listing and each item's place in its draw order, by listing index. The items are held until the
    // next frame's sort, which lets them go.
    private T?[] _listing = [];
    private int[] _rank = [];
    private int _count;

    private T?[] _nextListing = [];
    private int[] _nextRank = [];
    private int[] _byRank = [];
    private DrawKey[] _kept = [];
    private DrawKey[] _fresh = [];

    /// <summary>
    /// Sorts <paramref name="keys"/>[0, n), whose indices are 0 to n − 1 in listing order, and puts
    /// <paramref name="items"/> (in listing order) in the same order.
    /// </summary>
    public void Sort(DrawKey[] keys, T[] items, int n)
    {
        Grow(ref _nextListing, n);
        Grow(ref _nextRank, n);
        Grow(ref _kept, n);
        Grow(ref _fresh, n);
        Grow(ref _byRank, _count);
        Array.Fill(_byRank, -1, 0, _count);

        // Find each item in last frame's listing, walking both in step.
        var kept = 0;
        var fresh = 0;
        for (int i = 0, j = 0; i < n; i++)
        {
            var item = items[i];
            _nextListing[i] = item;
            var rank = -1;
            for (var d = 0; d < LookAhead && j + d < _count; d++)
            {
                if (!ReferenceEquals(_listing[j + d], item)) continue;
                rank = _rank[j + d];
                j += d + 1;
                break;
            }
            if (rank >= 0) _byRank[rank] = i;
            else _fresh[fresh++] = keys[i];
        }
        for (var rank = 0; rank < _count; rank++)
            if (_byRank[rank] is var i and >= 0) _kept[kept++] = keys[i];

        if (!InsertionSort(_kept, kept)) Array.Sort(_kept, 0, kept);
        Array.Sort(_fresh, 0, fresh);
        Merge(_kept, kept, _fresh, fresh, keys);

        for (var p = 0; p < n; p++)
        {
            var index = keys[p].Index;
            items[p] = _nextListing[index]!;
            _nextRank[index] = p;
        }
        Array.Clear(_listing, 0, _count);
        (_listing, _nextListing) = (_nextListing, _listing);
        (_rank, _nextRank) = (_nextRank, _rank);
        _count = n;
    }

    /// <summary>Sorts in place when that takes few moves; false (the keys then in some order) when it would take many.</summary>
    private static bool InsertionSort(DrawKey[] keys, int n)
    {
        var budget = 4L * n + 64;
        for (var i = 1; i < n; i++)
        {
            var key = keys[i];
            var j = i - 1;
            while (j >= 0 && keys[j].CompareTo(key) > 0)
            {
                keys[j + 1] = keys[j];
                j--;
                if (--budget < 0)
                {
                    keys[j + 1] = key;
                    return false;
                }
            }
            keys[j + 1] = key;
        }
        return true;
    }

    private static void Merge(DrawKey[] a, int na, DrawKey[] b, int nb, DrawKey[] into)
    {
        int i = 0, j = 0, k = 0;
        while (i < na && j < nb) into[k++] = a[i].CompareTo(b[j]) <= 0 ? a[i++] : b[j++];
        while (i < na) into[k++] = a[i++];
        while (j < nb) into[k++] = b[j++];
    }

    private static void Grow<TItem>(ref TItem[] buffer, int size)
    {
        if (buffer.Length < size) buffer = new TItem[Math.Max(size, buffer.Length * 2)];
    }
}
