using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>
/// Raises (or renews) the shield stance. It never occupies the unit and has no cooldown: each held request just
/// renews the stance, which drops by itself once no longer renewed.
/// </summary>
public sealed unsafe class KordaneBlock : AbilitySpec
{
    public Fixed HowCloseEnemyIsBeforeAIRaisesShieldWhenDefending = 10;

    public Fixed HowCloseEnemyIsBeforeAIRaisesShieldWhenAttacking = 3;

    public override AbilityData Cast(Frame f, EntityHandle unit, AbilityCoordinator* coordinator, AbilityData ability)
    {
        f.Signals.ActivateBlockStance(unit);
        return ability;
    }

    public override void AiUpdate(Frame f, EntityHandle unit, AbilityCoordinator* coordinator, AbilityData ability, int index)
    {
        if (!f.TryGet<FormationMember>(unit, out var member) || member.ShouldReturnToDefensivePositionBeforeAttacking
            || member.IsManualGarrison || !f.TryGet<EntityTransform>(unit, out var transform))
        {
            return;
        }
        var atSpot = FixedMath.Abs(member.FormationPosition.X - transform.Position.X) <= Fixed.One;
        var close = atSpot ? HowCloseEnemyIsBeforeAIRaisesShieldWhenDefending : HowCloseEnemyIsBeforeAIRaisesShieldWhenAttacking;
        if (EnemiesAreClose(f, unit, close))
        {
            f.Signals.UnitCastAbility(unit, index);
        }
    }

    /// <summary>Whether the enemy's front line (as the unit's side sees it) is nearer than <paramref name="closeDistance"/>.</summary>
    public static bool EnemiesAreClose(Frame f, EntityHandle unit, Fixed closeDistance)
    {
        if (!f.TryGet<TeamMember>(unit, out var member) || !f.TryGet<EntityTransform>(unit, out var transform))
        {
            return false;
        }
        var sideEntity = member.Side == Side.Left ? f.Global->LeftSide : f.Global->RightSide;
        if (!f.TryGet<TeamSide>(sideEntity, out var side))
        {
            return false;
        }
        var offset = f.TryGet<BlockStance>(unit, out var stance) ? stance.RandomDistanceAiBlockOffset : Fixed.Zero;
        return FixedMath.Abs(transform.Position.X + offset - side.MostForwardEnemyPosition) < closeDistance;
    }
}
