using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>A shield against arrows that goes with the caster's most forward unit.</summary>
public class ProjectileShieldSpellSpec : SpellSpec
{
    /// <summary>The shield; it carries <see cref="TeamMember"/> and <see cref="EntityTransform"/>, its lifetime comes with it.</summary>
    public AssetRefEntityTemplate spellEntityPrototype;

    /// <summary>The computer casts once the fronts are nearer than this.</summary>
    public Fixed DistanceForAiToTrigger = 7;

    public override void Cast(Frame f, EntityHandle team, FixedVector2 position)
    {
        if (!f.TryGet<Team>(team, out var t))
        {
            return;
        }
        var shield = f.Create(spellEntityPrototype);
        if (shield.IsNone)
        {
            return;
        }
        var member = f.TryGet<TeamMember>(shield, out var own) ? own : default;
        member.Team = team;
        member.Side = t.Side;
        f.Set(shield, member);
        FollowEntity(f, DetermineEntityToFollow(f, team, t), shield);
    }

    /// <summary>
    /// The team's most forward targetable entity with health (the statue counts); the first in entity order on a
    /// tie, none when the team has none.
    /// </summary>
    public static unsafe EntityHandle DetermineEntityToFollow(Frame f, EntityHandle team, Team teamComponent)
    {
        var d = teamComponent.DirectionInt();
        var best = EntityHandle.None;
        var bestForward = Fixed.MinValue;
        var candidates = f.Filter<TeamMember, EntityTransform, Health, Targetable>();
        while (candidates.NextUnsafe(out var entity, out TeamMember* member, out EntityTransform* transform, out Health* _, out Targetable* _))
        {
            var forward = transform->Position.X * d;
            if (member->Team == team && (best.IsNone || forward > bestForward))
            {
                best = entity;
                bestForward = forward;
            }
        }
        return best;
    }

    /// <summary>Puts the shield on the followed entity and keeps it there; with nobody to follow it stays where it was made.</summary>
    public static unsafe void FollowEntity(Frame f, EntityHandle followed, EntityHandle shield)
    {
        if (followed.IsNone || !f.TryGet<EntityTransform>(followed, out var target))
        {
            return;
        }
        if (f.TryGetPointer<EntityTransform>(shield, out var transform))
        {
            transform->Position = target.Position;
        }
        f.Set(shield, new FollowEntity { entityToFollow = followed });
    }

    /// <summary>Casts once the fronts are close.</summary>
    public override void AiCastUpdate(Frame f, AssetRefSlottableSpec card, EntityHandle team)
        => AiCastWhenSidesClose(f, card, team, DistanceForAiToTrigger, atEnemyFront: false);
}
