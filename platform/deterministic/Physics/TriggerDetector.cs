namespace Vallorin.Deterministic;

/// <summary>
/// Finds every overlap of a trigger entity with a non-trigger collider (static or entity), in pair order.
/// Colliders are sorted along x once per step (when there is a trigger at all) and each trigger scans only its x window.
/// Triggers do not detect triggers, and a trigger meets colliders on every layer.
/// </summary>
internal sealed class TriggerDetector
{
    private readonly List<Entry> _triggers = [];
    private readonly List<TriggerPair3D> _forTrigger = [];
    private readonly List<SortKey> _byX = [];
    private List<Entry> _solids = [];
    private List<Entry> _sorted = [];
    private SortKey[] _sortScratch = [];
    private TriggerPair3D[] _pairScratch = [];
    private readonly List<Span> _spans = [];
    private Span[] _spanScratch = [];

    public void Detect<TSource>(TSource source, StaticColliderSet statics, List<TriggerPair3D> pairs) where TSource : IEntityColliderSource
    {
        _triggers.Clear();
        var triggers = new Gather(_triggers, Triggers: true);
        source.ForEach(ref triggers);
        if (_triggers.Count == 0)
        {
            return;
        }
        _solids.Clear();
        MergeTriggerSpans();
        var solids = new Gather(_solids, Triggers: false, _spans);
        source.ForEach(ref solids);
        SortSolidsAlongX();
        long widest = 0;
        foreach (var solid in _solids)
        {
            widest = RawMath.Max(widest, solid.Core.MaxX - solid.Core.MinX);
        }
        foreach (var trigger in _triggers)
        {
            _forTrigger.Clear();
            var visitor = new StaticVisitor(trigger, _forTrigger);
            statics.ForEachInRange(trigger.Core.MinX, trigger.Core.MaxX, ref visitor);
            for (var i = FirstAtOrAbove(trigger.Core.MinX - widest); i < _solids.Count && _solids[i].Core.MinX <= trigger.Core.MaxX; i++)
            {
                var solid = _solids[i];
                if (solid.Entity != trigger.Entity && solid.Core.MaxX >= trigger.Core.MinX && Narrowphase.Overlaps(trigger.Core, solid.Core))
                {
                    _forTrigger.Add(new TriggerPair3D(trigger.Entity, solid.Entity, -1));
                }
            }
            StableSort.Sort(_forTrigger, static (a, b) => a.CompareTo(b), ref _pairScratch);
            pairs.AddRange(_forTrigger);
        }
    }

    // The walk is in ascending entity index and the sort is stable, so ties stay in index order. Small keys are
    // sorted rather than the entries, whose shapes make them costly to move.
    private void SortSolidsAlongX()
    {
        _byX.Clear();
        for (var i = 0; i < _solids.Count; i++)
        {
            _byX.Add(new SortKey(_solids[i].Core.MinX, i));
        }
        StableSort.Sort(_byX, static (a, b) => a.MinX.CompareTo(b.MinX), ref _sortScratch);
        _sorted.Clear();
        foreach (var key in _byX)
        {
            _sorted.Add(_solids[key.Index]);
        }
        (_solids, _sorted) = (_sorted, _solids);
    }

    // The x spans the triggers cover, merged and in order: a solid that reaches none of them meets no trigger, so it is
    // neither placed nor sorted.
    private void MergeTriggerSpans()
    {
        _spans.Clear();
        foreach (var trigger in _triggers)
        {
            _spans.Add(new Span(trigger.Core.MinX, trigger.Core.MaxX));
        }
        StableSort.Sort(_spans, static (a, b) => a.MinX.CompareTo(b.MinX), ref _spanScratch);
        var merged = 0;
        for (var i = 1; i < _spans.Count; i++)
        {
            if (_spans[i].MinX <= _spans[merged].MaxX)
            {
                _spans[merged] = new Span(_spans[merged].MinX, RawMath.Max(_spans[merged].MaxX, _spans[i].MaxX));
            }
            else
            {
                _spans[++merged] = _spans[i];
            }
        }
        _spans.RemoveRange(merged + 1, _spans.Count - merged - 1);
    }

    private int FirstAtOrAbove(long minX)
    {
        int lo = 0, hi = _solids.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) >> 1;
            if (_solids[mid].Core.MinX < minX)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }
        return lo;
    }

    private readonly record struct Entry(EntityHandle Entity, ShapeCore Core);

    private readonly record struct SortKey(long MinX, int Index);

    private readonly record struct Span(long MinX, long MaxX);

    /// <summary>
    /// The trigger colliders, or the solid ones that reach one of <paramref name="Spans"/> (all of them without spans),
    /// with their shapes placed.
    /// </summary>
    private readonly record struct Gather(List<Entry> Into, bool Triggers, List<Span>? Spans = null) : IEntityColliderVisitor
    {
        public bool Wants(in PhysicsCollider3D collider) => collider.IsTrigger == Triggers && collider.Shape.IsValid;

        public void Visit(EntityHandle entity, in FixedVector3 position, in FixedQuaternion rotation, in PhysicsCollider3D collider)
        {
            if (Spans is not null && !Reaches(Spans, position.X.RawValue, ColliderBounds.Reach(collider.Shape)))
            {
                return;
            }
            Into.Add(new Entry(entity, ShapeCore.Create(collider.Shape, PhysicsEngine3D.Raw(position), ZRotation.FromQuaternion(rotation))));
        }

        // Whether x - reach to x + reach meets a span: the first span ending at or after x - reach must start by x + reach.
        private static bool Reaches(List<Span> spans, long x, long reach)
        {
            int lo = 0, hi = spans.Count;
            while (lo < hi)
            {
                var mid = (lo + hi) >> 1;
                if (spans[mid].MaxX < x - reach)
                {
                    lo = mid + 1;
                }
                else
                {
                    hi = mid;
                }
            }
            return lo < spans.Count && spans[lo].MinX <= x + reach;
        }
    }

    private readonly struct StaticVisitor(Entry trigger, List<TriggerPair3D> pairs) : IStaticVisitor
    {
        public void Visit(int index, in ShapeCore core, int layer, bool isTrigger)
        {
            if (!isTrigger && Narrowphase.Overlaps(trigger.Core, core))
            {
                pairs.Add(new TriggerPair3D(trigger.Entity, EntityHandle.None, index));
            }
        }
    }
}
