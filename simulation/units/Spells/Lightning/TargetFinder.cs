using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>Whom a strike inside an area hits: an enemy of the striking side, an electrified one when there is one.</summary>
public static unsafe class TargetFinder
{
    /// <summary>
    /// The last targetable unit of another side than <paramref name="side"/> that <paramref name="shape"/> at
    /// <paramref name="position"/> touches, preferring the last electrified one; none when nothing qualifies.
    /// Overlap hits all lie at cast distance 0, so the physics order (statics, then entity index) stands.
    /// </summary>
    public static EntityHandle FindTarget(Frame f, Side side, FixedVector3 position, in AreaShape shape)
    {
        var hits = f.Physics3D.OverlapShape(position, FixedQuaternion.Identity, shape);
        var last = EntityHandle.None;
        var lastElectrified = EntityHandle.None;
        foreach (var hit in hits)
        {
            var entity = hit.Entity;
            if (hit.IsStatic || entity.IsNone || !f.Has<Targetable>(entity)
                || !f.TryGet<TeamMember>(entity, out var member) || member.Side == side)
            {
                continue;
            }
            last = entity;
            if (f.Has<Electric>(entity))
            {
                lastElectrified = entity;
            }
        }
        return lastElectrified.IsNone ? last : lastElectrified;
    }

    /// <summary>The strike and spark area: half-extents (<paramref name="halfWidth"/>, 10, 10) along, up and across the battlefield.</summary>
    public static Shape3D StrikeBox(Fixed halfWidth) => Shape3D.CreateBox(new FixedVector3(halfWidth, 10, 10));
}
