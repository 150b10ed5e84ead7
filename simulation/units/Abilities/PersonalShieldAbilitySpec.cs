using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>Raises a shield entity that follows its caster; the AI raises it right after a ranged hit.</summary>
public sealed unsafe class PersonalShieldAbilitySpec : BasicAbilitySpec
{
    /// <summary>The shield's template; it must carry a transform and a team member.</summary>
    public AssetRefEntityTemplate spellEntityPrototype;

    public override void AiUpdate(Frame f, EntityHandle unit, AbilityCoordinator* coordinator, AbilityData ability, int index)
    {
        if (!ability.IsActivated && f.TryGet<RecentlyTookDamage>(unit, out var recent) && recent.TimeSinceRangedDamageTaken < Fixed.One)
        {
            f.Signals.UnitCastAbility(unit, index);
        }
    }

    public override void HitEvent(Frame f, EntityHandle unit, AbilityData ability)
    {
        if (!f.TryGet<TeamMember>(unit, out var caster))
        {
            return;
        }
        var shield = f.Create(spellEntityPrototype);
        if (!f.TryGetPointer<TeamMember>(shield, out var member) || !f.TryGetPointer<EntityTransform>(shield, out var transform))
        {
            // A template without them is a content mistake; no half-made shield is left behind.
            f.Destroy(shield);
            return;
        }
        transform->Position = FixedVector3.Zero;
        member->Team = caster.Team;
        member->Side = f.TryGet<Team>(caster.Team, out var team) ? team.Side : caster.Side;
        f.Set(shield, new FollowEntity { entityToFollow = unit });
    }
}
