using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>The sword general's rage: enrages the units of its own team.</summary>
public sealed unsafe class BralvekGeneralRage : BasicAbilitySpec
{
    /// <summary>The rage to give; a separate asset, since assets do not nest in content files.</summary>
    public AssetRef<RageSpellSpec> rageSpellSpec;

    public Fixed triggerAfterTime = Fixed.Half;

    public override AbilityData Update(Frame f, EntityHandle unit, AbilityCoordinator* coordinator, AbilityData ability)
    {
        GeneralTrigger.FireWhenDue(this, f, unit, ability, triggerAfterTime);
        return base.Update(f, unit, coordinator, ability);
    }

    public override bool IsHitEvent(AnimationEvent animationEvent) => false;

    public override void HitEvent(Frame f, EntityHandle unit, AbilityData ability)
    {
        if (f.TryGet<TeamMember>(unit, out var member) && f.FindAsset<RageSpellSpec>(rageSpellSpec.Id) is { } rage)
        {
            f.Signals.AddRageToTeam(member.Team, rage);
        }
    }
}
