namespace Quantum.Core;

/// <summary>
/// The queries over one scene: the static colliders placed once, and the entity colliders read from the
/// source at the time of each query, so a query sees entities where they are now.
/// </summary>
internal sealed class PhysicsEngine3D
{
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
        Run(source, position, rotation, shape, default, isCast: false, nearestOnly: false, layerMask, options, hits);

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
        Run(source, position, rotation, shape, displacement, isCast: true, nearestOnly, layerMask, options, hits);

    /// <summary>The nearest hit of a cast, without building a collection; false when the cast meets nothing.</summary>
    public bool CastNearest<TSource>(TSource source, FixedVector3 position, FixedQuaternion rotation, in AreaShape shape,
        FixedVector3 displacement, int layerMask, QueryOptions options, out Hit3D nearest)
        where TSource : IEntityColliderSource
    {
        Cast(source, position, rotation, shape, displacement, nearestOnly: true, layerMask, options, _hits);
        nearest = _hits.Count == 0 ? default : _hits[0];
        return _hits.Count != 0;
    }

    private HitCollection3D Collect() => _hits.Count == 0 ? HitCollection3D.Empty : new HitCollection3D([.. _hits]);

    private void Run<TSource>(TSource source, FixedVector3 position, FixedQuaternion rotation, in AreaShape shape,
        FixedVector3 displacement, bool isCast, bool nearestOnly, int layerMask, QueryOptions options, List<Hit3D> hits)
        where TSource : IEntityColliderSource
    {
        var origin = Raw(position);
        var turn = ZRotation.FromQuaternion(rotation);
        var motion = Raw(displacement);
        _run.Reset();
        for (var part = 0; part < shape.Count; part++)
        {
            if (!shape.Parts[part].IsValid)
            {
                continue;
            }
            _run.Begin(ShapeCore.Create(shape.Parts[part], origin, turn), motion, isCast, layerMask, options, part);
            if (_run.WantsStatics)
            {
                var run = _run;
                Statics.ForEachInRange(_run.MinX, _run.MaxX, ref run);
            }
            if (_run.WantsEntities && layerMask != LayerMask.None)
            {
                var visitor = new EntityVisitor(_run);
                source.ForEach(ref visitor);
            }
        }
        _run.Finish(nearestOnly, hits);
    }

    public static RawVector3 Raw(FixedVector3 v) => new(v.X.RawValue, v.Y.RawValue, v.Z.RawValue);

    private readonly struct EntityVisitor(QueryRun run) : IEntityColliderVisitor
    {
        public bool Wants(in PhysicsCollider3D collider) => collider.Shape.IsValid && run.Accepts(collider.Layer, collider.IsTrigger);

        public void Visit(EntityHandle entity, in FixedVector3 position, in FixedQuaternion rotation, in PhysicsCollider3D collider)
        {
            var at = Raw(position);
            if (!run.MayTouch(at, ColliderBounds.Reach(collider.Shape)))
            {
                return;
            }
            run.Test(ShapeCore.Create(collider.Shape, at, ZRotation.FromQuaternion(rotation)), entity, -1, collider.IsTrigger);
        }
    }
}
