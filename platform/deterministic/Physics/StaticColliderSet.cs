namespace Vallorin.Deterministic;

/// <summary>The map's static colliders, placed once and sorted along x (the battlefield is long and thin).</summary>
internal sealed class StaticColliderSet
{
    public static readonly StaticColliderSet Empty = new([]);

    private readonly Entry[] _entries;
    private readonly long _widest;
    private readonly int _solidLayers;
    private readonly int _triggerLayers;

    public StaticColliderSet(ReadOnlySpan<StaticCollider3D> colliders)
    {
        Colliders = colliders.ToArray();
        _entries = new Entry[colliders.Length];
        for (var i = 0; i < colliders.Length; i++)
        {
            ref readonly var c = ref colliders[i];
            var core = c.Shape.IsValid ? ShapeCore.Create(c.Shape, PhysicsEngine3D.Raw(c.Position), ZRotation.FromQuaternion(c.Rotation)) : default;
            _entries[i] = new Entry(i, core, c.Layer, c.IsTrigger, c.Shape.IsValid);
        }
        // A stable order: ties along x stay in index order.
        _entries = [.. _entries.OrderBy(static e => e.Core.MinX)];
        foreach (var entry in _entries)
        {
            _widest = RawMath.Max(_widest, entry.Core.MaxX - entry.Core.MinX);
            if (entry.IsValid)
            {
                _solidLayers |= entry.IsTrigger ? 0 : LayerMask.Of(entry.Layer);
                _triggerLayers |= entry.IsTrigger ? LayerMask.Of(entry.Layer) : 0;
            }
        }
    }

    /// <summary>Whether a usable collider lies on a layer of <paramref name="layerMask"/> (trigger ones count when <paramref name="triggers"/>).</summary>
    public bool HasLayers(int layerMask, bool triggers) => (layerMask & (triggers ? _solidLayers | _triggerLayers : _solidLayers)) != 0;

    public StaticCollider3D[] Colliders { get; }

    public int Count => _entries.Length;

    /// <summary>Calls <paramref name="visit"/> for every usable collider whose x range meets [minX, maxX].</summary>
    public void ForEachInRange<TVisitor>(long minX, long maxX, ref TVisitor visit) where TVisitor : IStaticVisitor
    {
        var lowest = minX - _widest;
        int lo = 0, hi = _entries.Length;
        while (lo < hi)
        {
            var mid = (lo + hi) >> 1;
            if (_entries[mid].Core.MinX < lowest)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }
        for (var i = lo; i < _entries.Length && _entries[i].Core.MinX <= maxX; i++)
        {
            ref readonly var entry = ref _entries[i];
            if (entry.IsValid && entry.Core.MaxX >= minX)
            {
                visit.Visit(entry.Index, entry.Core, entry.Layer, entry.IsTrigger);
            }
        }
    }

    private readonly record struct Entry(int Index, ShapeCore Core, int Layer, bool IsTrigger, bool IsValid);
}

internal interface IStaticVisitor
{
    void Visit(int index, in ShapeCore core, int layer, bool isTrigger);
}
