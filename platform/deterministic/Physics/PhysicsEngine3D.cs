namespace Vallorin.Deterministic;

/// <summary>
/// The queries over one scene: the static colliders placed once, and the entity colliders read from the
/// source at the time of each query, so a query sees entities where they are now.
/// </summary>
internal sealed class PhysicsEngine3D
{
    // Queries that can meet only a few colliders first look whether any is near at all.
    private const int ProbeLimit = 16;

    private readonly QueryRun _run = new();
    private readonly List<Hit3D> _hits = [];

    public StaticColliderSet Statics { get; set; } = StaticColliderSet.Empty;

    public HitCollection3D Overlap<TSource>(TSource source, FixedVector3 position, FixedQuaternion rotation, in AreaShape shape, int layerMask, QueryOptions options)
        where TSource : IEntityColliderSource
    {
        Overlap(source, position, rotation, shape, layerMask, options, _hits);
        return Collect();
    }

    public void Overlap<TSource>(TSource source, FixedVector3 position, FixedQuaternion rotation, in AreaShape shape, int layerMask, QueryOptions options,
        List<Hit3D> hits)
        where TSource : IEntityColliderSource =>
        Run(source, position, rotation, Parts(shape), default, isCast: false, nearestOnly: false, layerMask, options, hits);

    /// <summary>As the compound overlap, for a single shape (which needs no compound built around it).</summary>
    public void Overlap<TSource>(TSource source, FixedVector3 position, FixedQuaternion rotation, in Shape3D shape, int layerMask, QueryOptions options,
        List<Hit3D> hits)
        where TSource : IEntityColliderSource =>
        Run(source, position, rotation, new ReadOnlySpan<Shape3D>(in shape), default, isCast: false, nearestOnly: false, layerMask, options, hits);

    public HitCollection3D Cast<TSource>(TSource source, FixedVector3 position, FixedQuaternion rotation, in AreaShape shape,
        FixedVector3 displacement, bool nearestOnly, int layerMask, QueryOptions options)
        where TSource : IEntityColliderSource
    {
        Cast(source, position, rotation, shape, displacement, nearestOnly, layerMask, options, _hits);
        return Collect();
    }

    public void Cast<TSource>(TSource source, FixedVector3 position, FixedQuaternion rotation, in AreaShape shape,
        FixedVector3 displacement, bool nearestOnly, int layerMask, QueryOptions options, List<Hit3D> hits)
        where TSource : IEntityColliderSource =>
        Run(source, position, rotation, Parts(shape), displacement, isCast: true, nearestOnly, layerMask, options, hits);

    /// <summary>As the compound cast, for a single shape.</summary>
    public void Cast<TSource>(TSource source, FixedVector3 position, FixedQuaternion rotation, in Shape3D shape,
        FixedVector3 displacement, bool nearestOnly, int layerMask, QueryOptions options, List<Hit3D> hits)
        where TSource : IEntityColliderSource =>
        Run(source, position, rotation, new ReadOnlySpan<Shape3D>(in shape), displacement, isCast: true, nearestOnly, layerMask, options, hits);

    /// <summary>
    /// Every hit of a single shape's sweep on an entity <paramref name="filter"/> accepts (asked before the entity is
    /// tested), in no particular order and without contact points.
    /// </summary>
    public void CastUnordered<TSource, TFilter>(TSource source, FixedVector3 position, in Shape3D shape, FixedVector3 displacement, int layerMask,
        QueryOptions options, List<Hit3D> hits, TFilter filter)
        where TSource : IEntityColliderSource
        where TFilter : IEntityFilter =>
        Run(source, position, FixedQuaternion.Identity, new ReadOnlySpan<Shape3D>(in shape), displacement, isCast: true, nearestOnly: false,
            layerMask, options, hits, unordered: true, filter);

    /// <summary>The nearest hit of a cast, without building a collection; false when the cast meets nothing.</summary>
    public bool CastNearest<TSource>(TSource source, FixedVector3 position, FixedQuaternion rotation, in Shape3D shape,
        FixedVector3 displacement, int layerMask, QueryOptions options, out Hit3D nearest)
        where TSource : IEntityColliderSource
    {
        Cast(source, position, rotation, shape, displacement, nearestOnly: true, layerMask, options, _hits);
        nearest = _hits.Count == 0 ? default : _hits[0];
        return _hits.Count != 0;
    }

    /// <summary>
    /// False only when a single shape can meet nothing anywhere from <paramref name="position"/> to the end of
    /// <paramref name="displacement"/>: then its overlap at the start and its cast along the way both find nothing.
    /// </summary>
    public bool MayMeetAlong<TSource>(TSource source, FixedVector3 position, FixedQuaternion rotation, in Shape3D shape,
        FixedVector3 displacement, int layerMask, QueryOptions options)
        where TSource : IEntityColliderSource
    {
        var walkEntities = layerMask != LayerMask.None && (options & QueryOptions.HitEntities) != 0;
        return MayMeetAny(source, Raw(position), ZRotation.FromQuaternion(rotation), Raw(displacement), new ReadOnlySpan<Shape3D>(in shape),
            walkEntities, layerMask, options);
    }

    private HitCollection3D Collect() => _hits.Count == 0 ? HitCollection3D.Empty : new HitCollection3D([.. _hits]);

    private static ReadOnlySpan<Shape3D> Parts(in AreaShape shape) => ((ReadOnlySpan<Shape3D>)shape.Parts)[..int.Max(shape.Count, 0)];

    private void Run<TSource>(TSource source, FixedVector3 position, FixedQuaternion rotation, ReadOnlySpan<Shape3D> parts,
        FixedVector3 displacement, bool isCast, bool nearestOnly, int layerMask, QueryOptions options, List<Hit3D> hits)
        where TSource : IEntityColliderSource =>
        Run(source, position, rotation, parts, displacement, isCast, nearestOnly, layerMask, options, hits, unordered: false, default(AnyEntity));

    private void Run<TSource, TFilter>(TSource source, FixedVector3 position, FixedQuaternion rotation, ReadOnlySpan<Shape3D> parts,
        FixedVector3 displacement, bool isCast, bool nearestOnly, int layerMask, QueryOptions options, List<Hit3D> hits, bool unordered,
        TFilter filter)
        where TSource : IEntityColliderSource
        where TFilter : IEntityFilter
    {
        var origin = Raw(position);
        var turn = ZRotation.FromQuaternion(rotation);
        var motion = Raw(displacement);
        var walkEntities = layerMask != LayerMask.None && (options & QueryOptions.HitEntities) != 0;
        if (!MayMeetAny(source, origin, turn, isCast ? motion : default, parts, walkEntities, layerMask, options))
        {
            hits.Clear();
            return;
        }
        _run.Reset(withoutPoints: unordered);
        for (var part = 0; part < parts.Length; part++)
        {
            if (!parts[part].IsValid)
            {
                continue;
            }
            _run.Begin(ShapeCore.Create(parts[part], origin, turn), motion, isCast, layerMask, options, part);
            if (_run.WantsStatics)
            {
                var run = _run;
                Statics.ForEachInRange(_run.MinX, _run.MaxX, ref run);
            }
            if (walkEntities)
            {
                var visitor = new EntityVisitor<TFilter>(_run, filter);
                if (unordered)
                {
                    // The visitor passes over whatever is out of the query's bounds, and the order is the caller's concern.
                    source.ForEachNear(layerMask, _run.Bounds, ref visitor);
                }
                else
                {
                    source.ForEachOnLayers(layerMask, ref visitor);
                }
            }
        }
        _run.Finish(nearestOnly, hits, unordered);
    }

    /// <summary>
    /// False only when the query cannot meet anything: no static collider on its layers, and none of the few entity
    /// colliders on them passes the first test of the walk (<see cref="QueryRun.MayTouch"/>) against the bounds of
    /// any placed part, at the start or end of a cast.
    /// </summary>
    private bool MayMeetAny<TSource>(TSource source, RawVector3 origin, ZRotation turn, RawVector3 motion, ReadOnlySpan<Shape3D> parts,
        bool walkEntities, int layerMask, QueryOptions options)
        where TSource : IEntityColliderSource
    {
        var triggers = (options & QueryOptions.HitTriggers) != 0;
        if ((options & QueryOptions.HitStatics) != 0 && Statics.HasLayers(layerMask, triggers))
        {
            return true;
        }
        if (!walkEntities)
        {
            return false;
        }
        var count = source.CountOnLayers(layerMask);
        if (count < 0 || count > ProbeLimit)
        {
            return true;
        }
        if (count == 0)
        {
            return false;
        }
        // The placed parts' own bounds, not a reach from the origin: turns from quaternions far from unit length
        // stretch shapes past any reach.
        var any = false;
        RawBox bounds = default;
        foreach (ref readonly var part in parts)
        {
            if (!part.IsValid)
            {
                continue;
            }
            var start = ShapeCore.Create(part, origin, turn);
            var placed = RawBox.Around(start, start.Translated(motion));
            bounds = any ? bounds.Union(placed) : placed;
            any = true;
        }
        if (!any)
        {
            return false;
        }
        var probe = new ReachProbe(bounds, layerMask, triggers);
        source.ForEachOnLayers(layerMask, ref probe);
        return probe.Found;
    }

    public static RawVector3 Raw(FixedVector3 v) => new(v.X.RawValue, v.Y.RawValue, v.Z.RawValue);

    /// <summary>Notes whether any collider the query accepts comes within the box.</summary>
    private struct ReachProbe(RawBox bounds, int layerMask, bool triggers) : IEntityColliderVisitor
    {
        public bool Found { get; private set; }

        public readonly bool Wants(in PhysicsCollider3D collider) =>
            !Found && LayerMask.Contains(layerMask, collider.Layer) && (!collider.IsTrigger || triggers) && collider.Shape.IsValid;

        public void Visit(EntityHandle entity, in FixedVector3 position, in FixedQuaternion rotation, in PhysicsCollider3D collider) =>
            Found = bounds.Touches(Raw(position), ColliderBounds.Reach(collider.Shape));
    }

    private readonly struct AnyEntity : IEntityFilter
    {
        public bool Accepts(EntityHandle entity) => true;
    }

    private readonly struct EntityVisitor<TFilter>(QueryRun run, TFilter filter) : IEntityColliderVisitor
        where TFilter : IEntityFilter
    {
        // Layer and trigger flag first: they sit together at the end of the component, the shape type at its start.
        public bool Wants(in PhysicsCollider3D collider) => run.Accepts(collider.Layer, collider.IsTrigger) && collider.Shape.IsValid;

        public void Visit(EntityHandle entity, in FixedVector3 position, in FixedQuaternion rotation, in PhysicsCollider3D collider)
        {
            var at = Raw(position);
            if (!run.MayTouch(at, ColliderBounds.Reach(collider.Shape)) || !filter.Accepts(entity))
            {
                return;
            }
            run.Test(ShapeCore.Create(collider.Shape, at, ZRotation.FromQuaternion(rotation)), entity, -1, collider.IsTrigger);
        }
    }
}
