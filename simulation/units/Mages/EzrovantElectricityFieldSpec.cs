using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>The field: puts an electricity field entity of the caster's side at the damage point.</summary>
public sealed unsafe class EzrovantElectricityFieldSpec : EzrovantGenericSpellSpec
{
    private static readonly Fixed WarningSeconds = 1;

    /// <summary>The field entity; what it does comes from its template.</summary>
    public AssetRefEntityTemplate ElectricityEntityPrototype;

    public override AbilityData Cast(Frame f, EntityHandle unit, AbilityCoordinator* coordinator, AbilityData ability)
    {
        if (TryStartCast(f, unit, coordinator, ref ability) && TryGetDamagePosition(f, unit, out var position))
        {
            f.Events.DamageAnticipationBox(DamageRadius, position, WarningSeconds);
        }
        return ability;
    }

    public override void HitEvent(Frame f, EntityHandle unit, AbilityData ability)
    {
        if (!BeginHit(f, unit, out var position) || !f.TryGet<TeamMember>(unit, out var caster))
        {
            return;
        }
        var field = f.Create(ElectricityEntityPrototype);
        if (field.IsNone)
        {
            return;
        }
        f.Set(field, new EntityTransform { Position = position, Rotation = FixedQuaternion.Identity });
        TeamMembership.Join(f, field, caster.Team, caster.Side);
    }
}
