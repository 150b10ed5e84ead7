namespace Quantum.Core;

/// <summary>
/// Finds every overlap of a trigger entity with a non-trigger collider (static or entity), in pair order.
/// Colliders are sorted along x once per step and each trigger scans only its x window.
/// Triggers do not detect triggers, and a trigger meets colliders on every layer.
/// </summary>
internal sealed class TriggerDetector
{
    private readonly List<Entry> _triggers = [];
    private readonly List<Entry> _solids = [];
    private readonly List<TriggerPair3D> _forTrigger = [];

    public void Detect<TSource>(TSource source, StaticColliderSet statics, List<TriggerPair3D> pairs) where TSource : IEntityColliderSource
    {
        _triggers.Clear();
        _solids.Clear();
        var gather = new Gather(_triggers, _solids);
        source.ForEach(ref gather);
        // The walk is in ascending entity index and the sort is stable, so ties stay in index order.
        StableSort.Sort(_solids, static (a, b) => a.Core.MinX.CompareTo(b.Core.MinX));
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
            StableSort.Sort(_forTrigger, static (a, b) => a.CompareTo(b));
            pairs.AddRange(_forTrigger);
        }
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

    private readonly struct Gather(List<Entry> triggers, List<Entry> solids) : IEntityColliderVisitor
    {
        public bool Wants(in PhysicsCollider3D collider) => collider.Shape.IsValid;

        public void Visit(EntityHandle entity, in FixedVector3 position, in FixedQuaternion rotation, in PhysicsCollider3D collider)
        {
            var core = ShapeCore.Create(collider.Shape, PhysicsEngine3D.Raw(position), ZRotation.FromQuaternion(rotation));
            (collider.IsTrigger ? triggers : solids).Add(new Entry(entity, core));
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
