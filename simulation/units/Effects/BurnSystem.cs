/*
 * Runs the shared DamageOverTime.Tick on a burning unit with the burn interval and damage type,
 * then removes Burn once its cure clock is full. The cure and unit-removed signals drop the
 * component as well.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

/// <summary>Burn status: hurts at its interval and wears off by itself; cures are silent.</summary>
public sealed unsafe class BurnSystem : SystemMainThreadFilter<Frame, Burn, EntityTransform, TeamMember, Health>,
    ISignalUnitCure,
    ISignalOnUnitRemoved
{
    public override void Update(Frame f, EntityHandle entity, Burn* burn, EntityTransform* entityTransform, TeamMember* teamMember, Health* health)
    {
        var config = f.SimulationConfig;
        DamageOverTime.Tick(f, entity, entityTransform, teamMember->Side, burn->Damage, ref burn->SecondsLastDamage,
            ref burn->SecondsSinceStarted, config.SecondsBetweenBurnDamage, config.burnDamageTypeSpecRef);
        // Tick has already advanced this clock, and may have dealt damage, in the same update.
        // Inflicting Burn again sets the clock back to zero.
        if (burn->SecondsSinceStarted >= config.BurnNaturalCureSeconds)
        {
            UnitCure(f, entity, EntityHandle.None);
        }
    }

    public void UnitCure(Frame f, EntityHandle unit, EntityHandle healer) => f.Remove<Burn>(unit);

    public void OnUnitRemoved(Frame f, EntityHandle entityRef, AssetRefSlottableSpec unitSpec) => f.Remove<Burn>(entityRef);
}
