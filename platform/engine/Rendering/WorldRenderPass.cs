namespace Vallorin.Engine;

/// <summary>Draws every enabled renderer through every camera in engine order: sorting layer, order, then far to near along z.</summary>
internal sealed class WorldRenderPass
{
    /// <summary>A renderer's place in draw order; the listing index last makes the order total, hence stable.</summary>
    private readonly record struct DrawKey(int Layer, int Order, float Z, int Index) : IComparable<DrawKey>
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

    // Reused from frame to frame so drawing allocates nothing in steady state.
    private readonly List<Renderer> _found = [];
    private readonly List<Camera> _cameras = [];
    private DrawKey[] _keys = [];
    private Renderer[] _sorted = [];

    public void Run(Engine engine, Backends.IRenderer renderer)
    {
        engine.Scenes.CollectRenderersAndCameras(_found, _cameras);
        // What the walk found is enabled and under active objects; only a renderer not yet woken is left out.
        var count = _found.Count;
        if (_keys.Length < count)
        {
            _keys = new DrawKey[count];
            _sorted = new Renderer[count];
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
            _keys[n] = new DrawKey(SortingLayer.GetLayerValueFromName(r.sortingLayerName), r.sortingOrder, r.transform.position.Z, n);
            _sorted[n] = r;
            n++;
        }
        Array.Sort(_keys, _sorted, 0, n);
        try
        {
            for (var i = 0; i < n; i++) _sorted[i].isVisible = false;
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
