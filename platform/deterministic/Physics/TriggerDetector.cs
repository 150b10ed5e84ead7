using System.Runtime.InteropServices;

namespace Vallorin.Deterministic;

/// <summary>
/// Finds every overlap of a trigger entity with a non-trigger collider (static or entity), in pair order.
/// Colliders are sorted along x once per step (when there is a trigger at all) and each trigger scans only its x window.
/// Triggers do not detect triggers, and a trigger meets colliders on every layer.
/// </summary>
internal sealed class TriggerDetector
{
    private readonly List<TriggerPair3D> _forTrigger = [];
    private readonly List<Span> _spans = [];
    private Span[] _spanScratch = [];
    private Entry[] _triggers = [];
    private int _triggerCount;
    private Entry[] _solids = [];
    private int _solidCount;
    // The solids' left edges, sorted, with the solid each belongs to: the entries stay where they were gathered.
    private long[] _byX = [];
    private int[] _byXSolid = [];
    private int[] _met = [];

    public void Detect<TSource>(TSource source, StaticColliderSet statics, List<TriggerPair3D> pairs) where TSource : IEntityColliderSource
    {
        _triggerCount = 0;
        var triggers = new Gather(this, Triggers: true);
        source.ForEach(ref triggers);
        if (_triggerCount == 0)
        {
            return;
        }
        _solidCount = 0;
        MergeTriggerSpans();
        var solids = new Gather(this, Triggers: false, _spans);
        source.ForEach(ref solids);
        var widest = SortSolidsAlongX();
        var byX = _byX.AsSpan(0, _solidCount);
        for (var t = 0; t < _triggerCount; t++)
        {
            ref readonly var trigger = ref _triggers[t];
            _forTrigger.Clear();
            var visitor = new StaticVisitor(trigger.Entity, trigger.Core, _forTrigger);
            statics.ForEachInRange(trigger.MinX, trigger.MaxX, ref visitor);
            // The statics come along x; each is met once, so any sort gives the one order.
            CollectionsMarshal.AsSpan(_forTrigger).Sort(new PairOrder());
            pairs.AddRange(_forTrigger);
            var met = 0;
            for (var i = FirstAtOrAbove(byX, trigger.MinX - widest); i < byX.Length && byX[i] <= trigger.MaxX; i++)
            {
                var index = _byXSolid[i];
                ref readonly var solid = ref _solids[index];
                if (solid.Entity != trigger.Entity && solid.MaxX >= trigger.MinX && Overlaps(trigger, solid))
                {
                    _met[met++] = index;
                }
            }
            // Solids were gathered in ascending entity index, so the order of their places is the order of the pairs.
            var order = _met.AsSpan(0, met);
            order.Sort();
            foreach (var index in order)
            {
                pairs.Add(new TriggerPair3D(trigger.Entity, _solids[index].Entity, -1));
            }
        }
    }

    /// <summary>
    /// <see cref="Narrowphase.Overlaps"/>, decided at once when the trigger is an unturned rectangle that holds a
    /// vertex of the other core and their z ranges meet: the outlines then share that point, so their planar distance
    /// and their z gap are both zero, which is what the full test finds.
    /// </summary>
    internal static bool Overlaps(in Entry trigger, in Entry other)
    {
        if (trigger.IsUnturnedRectangle && trigger.Core.ZMin <= other.Core.ZMax && other.Core.ZMin <= trigger.Core.ZMax)
        {
            ref readonly var low = ref trigger.Core.Vertices[0];
            ref readonly var high = ref trigger.Core.Vertices[2];
            for (var i = 0; i < other.Core.Count; i++)
            {
                var vertex = other.Core.Vertices[i];
                if (vertex.X >= low.X && vertex.X <= high.X && vertex.Y >= low.Y && vertex.Y <= high.Y)
                {
                    return true;
                }
            }
        }
        return Narrowphase.Overlaps(trigger.Core, other.Core);
    }

    // Answers the widest solid along x, how far left of a trigger the window must start.
    private long SortSolidsAlongX()
    {
        if (_byX.Length < _solidCount)
        {
            _byX = new long[_solids.Length];
            _byXSolid = new int[_solids.Length];
            _met = new int[_solids.Length];
        }
        long widest = 0;
        for (var i = 0; i < _solidCount; i++)
        {
            _byX[i] = _solids[i].MinX;
            _byXSolid[i] = i;
            widest = RawMath.Max(widest, _solids[i].MaxX - _solids[i].MinX);
        }
        // The order among equal edges does not matter: a trigger looks at every solid of its window, and its pairs are sorted.
        _byX.AsSpan(0, _solidCount).Sort(_byXSolid.AsSpan(0, _solidCount));
        return widest;
    }

    // The x spans the triggers cover, merged and in order: a solid that reaches none of them meets no trigger, so it is
    // neither placed nor sorted.
    private void MergeTriggerSpans()
    {
        _spans.Clear();
        for (var t = 0; t < _triggerCount; t++)
        {
            _spans.Add(new Span(_triggers[t].MinX, _triggers[t].MaxX));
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

    private static int FirstAtOrAbove(ReadOnlySpan<long> sorted, long minX)
    {
        int lo = 0, hi = sorted.Length;
        while (lo < hi)
        {
            var mid = (lo + hi) >> 1;
            if (sorted[mid] < minX)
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

    private void Add(bool trigger, EntityHandle entity, in ShapeCore core)
    {
        ref var entries = ref trigger ? ref _triggers : ref _solids;
        ref var count = ref trigger ? ref _triggerCount : ref _solidCount;
        if (count == entries.Length)
        {
            Array.Resize(ref entries, entries.Length == 0 ? 64 : entries.Length * 2);
        }
        entries[count++] = new Entry(entity, core);
    }

    /// <summary>A placed collider with its extent along x, worked out once.</summary>
    internal readonly struct Entry
    {
        public readonly EntityHandle Entity;
        public readonly ShapeCore Core;
        public readonly long MinX;
        public readonly long MaxX;

        /// <summary>A rectangle whose edges run along x and y, from vertex 0 (least x and y) to vertex 2.</summary>
        public readonly bool IsUnturnedRectangle;

        public Entry(EntityHandle entity, in ShapeCore core)
        {
            Entity = entity;
            Core = core;
            MinX = core.MinX;
            MaxX = core.MaxX;
            IsUnturnedRectangle = core.Count == 4
                && core.Vertices[0].Y == core.Vertices[1].Y && core.Vertices[1].X == core.Vertices[2].X
                && core.Vertices[2].Y == core.Vertices[3].Y && core.Vertices[3].X == core.Vertices[0].X
                && core.Vertices[0].X <= core.Vertices[2].X && core.Vertices[0].Y <= core.Vertices[2].Y;
        }
    }

    private readonly record struct Span(long MinX, long MaxX);

    private readonly struct PairOrder : IComparer<TriggerPair3D>
    {
        public int Compare(TriggerPair3D a, TriggerPair3D b) => a.CompareTo(b);
    }

    /// <summary>
    /// The trigger colliders, or the solid ones that reach one of <paramref name="Spans"/> (all of them without spans),
    /// with their shapes placed.
    /// </summary>
    private readonly record struct Gather(TriggerDetector Into, bool Triggers, List<Span>? Spans = null) : IEntityColliderVisitor
    {
        public bool Wants(in PhysicsCollider3D collider) => collider.IsTrigger == Triggers && collider.Shape.IsValid;

        public void Visit(EntityHandle entity, in FixedVector3 position, in FixedQuaternion rotation, in PhysicsCollider3D collider)
        {
            if (Spans is not null && !Reaches(Spans, position.X.RawValue, ColliderBounds.Reach(collider.Shape)))
            {
                return;
            }
            Into.Add(Triggers, entity, ShapeCore.Create(collider.Shape, PhysicsEngine3D.Raw(position), ZRotation.FromQuaternion(rotation)));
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

    private readonly struct StaticVisitor(EntityHandle trigger, ShapeCore core, List<TriggerPair3D> pairs) : IStaticVisitor
    {
        public void Visit(int index, in ShapeCore other, int layer, bool isTrigger)
        {
            if (!isTrigger && Narrowphase.Overlaps(core, other))
            {
                pairs.Add(new TriggerPair3D(trigger, EntityHandle.None, index));
            }
        }
    }
}
