namespace Quantum.Core;

/// <summary>
/// The queries over one scene: the static colliders placed once, and the entity colliders read from the
/// source at the time of each query, so a query sees entities where they are now.
/// </summary>
internal sealed class PhysicsEngine3D
{
    private readonly QueryRun _run = new();

    public StaticColliderSet Statics { get; set; } = StaticColliderSet.Empty;

    public HitCollection3D Overlap<TSource>(TSource source, FixedVector3 position, FixedQuaternion rotation, in AreaShape shape, int layerMask, QueryOptions options)
        where TSource : IEntityColliderSource =>
        Run(source, position, rotation, shape, default, isCast: false, nearestOnly: false, layerMask, options);

    public HitCollection3D Cast<TSource>(TSource source, FixedVector3 position, FixedQuaternion rotation, in AreaShape shape,
        FixedVector3 displacement, bool nearestOnly, int layerMask, QueryOptions options)
        where TSource : IEntityColliderSource =>
        Run(source, position, rotation, shape, displacement, isCast: true, nearestOnly, layerMask, options);

    private HitCollection3D Run<TSource>(TSource source, FixedVector3 position, FixedQuaternion rotation, in AreaShape shape,
        FixedVector3 displacement, bool isCast, bool nearestOnly, int layerMask, QueryOptions options)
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
            if (_run.WantsEntities)
            {
                var visitor = new EntityVisitor(_run);
                source.ForEach(ref visitor);
            }
        }
        return _run.Finish(nearestOnly);
    }

    public static RawVector3 Raw(FixedVector3 v) => new(v.X.RawValue, v.Y.RawValue, v.Z.RawValue);

    private readonly struct EntityVisitor(QueryRun run) : IEntityColliderVisitor
    {
        public void Visit(EntityHandle entity, in FixedVector3 position, in FixedQuaternion rotation, in PhysicsCollider3D collider)
        {
            if (!collider.Shape.IsValid || !run.Accepts(collider.Layer, collider.IsTrigger))
            {
                return;
            }
            var at = Raw(position);
            if (!run.MayTouch(at, ColliderBounds.Reach(collider.Shape)))
            {
                return;
            }
            run.Test(ShapeCore.Create(collider.Shape, at, ZRotation.FromQuaternion(rotation)), entity, -1, collider.IsTrigger);
        }
    }
}
