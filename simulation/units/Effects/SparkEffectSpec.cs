/*
 * Spreads part of a hit from the struck unit to electrified units on its own side. Apply overlaps
 * a shape at the target, walks the results by distance and damages those that pass the filter. The
 * overlap is taken once, around the target, so an arc does not extend the reach of the next.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>Arcs a share of the hit along a chain of the target's charged allies, nearest first.</summary>
public sealed class SparkEffectSpec : EffectSpec
{
    public Fixed SparkDamageRatio;

    public Fixed NumberOfSparkArcs = 2;

    public AreaShapeConfig ArcJumpShape = new();

    public AssetRefVFXSpec SparkVFX;

    public override unsafe void Apply(Frame f, EntityHandle target, DamageParameters hit)
    {
        if (!f.TryGet<TeamMember>(target, out var targetMember) || !f.TryGet<EntityTransform>(target, out var origin))
        {
            return;
        }
        var hits = f.Physics3D.OverlapShape(origin.Position, origin.Rotation, AreaShape.Create(ArcJumpShape)).SortByDistance(origin.Position);
        // Rounded up once and shared by the arcs: 7 damage at a ratio of 0.25 gives 1.75, so 2.
        var arcDamage = (hit.Damage * SparkDamageRatio).CeilToInt;
        var source = target;
        var arcs = 0;
        foreach (var candidate in hits)
        {
            var entity = candidate.Entity;
            if (entity.IsNone || entity == target || !f.Has<Electric>(entity) || !f.Has<Targetable>(entity)
                || !f.TryGetPointer<EntityTransform>(entity, out var transform)
                || !f.TryGet<TeamMember>(entity, out var member) || member.Side != targetMember.Side)
            {
                continue;
            }
            f.Events.SpawnVFXSourceToTarget(SparkVFX, source, entity);
            // EffectSpecs is left unset, so the arc hands on none of the hit's effects.
            var arc = new DamageParameters { Direction = hit.Direction, SourceEntity = hit.SourceEntity, Damage = arcDamage };
            Damage.ApplyDamage(f, entity, transform, ref arc);
            // Moves just the starting point of the next visual; the order stays by distance from
            // the target.
            source = entity;
            arcs++;
            if (arcs > NumberOfSparkArcs)
            {
                return;
            }
        }
    }

    public override string ToString() => $"+{CardText.Percent(SparkDamageRatio)}%";
}
