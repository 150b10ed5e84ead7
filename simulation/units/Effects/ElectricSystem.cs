/*
 * Passes the charge's damage and clocks to DamageOverTime.Tick, which deals the damage and
 * advances both clocks, then ends the charge when it has lasted long enough. A cure signal or the
 * unit's removal ends it sooner.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

/// <summary>Electric status: hurts at its interval and wears off by itself; cures are silent.</summary>
public sealed unsafe class ElectricSystem : SystemMainThreadFilter<Frame, Electric, EntityTransform, TeamMember, Health>,
    ISignalUnitCure,
    ISignalOnUnitRemoved
{
    public override void Update(Frame f, EntityHandle entity, Electric* electric, EntityTransform* entityTransform, TeamMember* teamMember, Health* health)
    {
        var config = f.SimulationConfig;
        DamageOverTime.Tick(f, entity, entityTransform, teamMember->Side, electric->Damage, ref electric->SecondsLastDamage,
            ref electric->SecondsSinceStarted, config.SecondsBetweenElectricDamage, config.electricDamageTypeSpecRef);
        // Checked after the clock moved: a cure time of 3 seconds at 0.5 per tick removes the
        // charge on the sixth update.
        if (electric->SecondsSinceStarted >= config.ElectricNaturalCureSeconds)
        {
            UnitCure(f, entity, EntityHandle.None);
        }
    }

    public void UnitCure(Frame f, EntityHandle unit, EntityHandle healer) => f.Remove<Electric>(unit);

    public void OnUnitRemoved(Frame f, EntityHandle entityRef, AssetRefSlottableSpec unitSpec) => f.Remove<Electric>(entityRef);
}
