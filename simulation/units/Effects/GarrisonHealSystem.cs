using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

/// <summary>Every so many frames the team's base heals and cures its wounded units that garrisoned.</summary>
public sealed unsafe class GarrisonHealSystem : SystemMainThread<Frame>
{
    public override void Update(Frame f)
    {
        var config = f.SimulationConfig;
        // A frequency of 0 heals nothing rather than dividing by zero.
        if (config.FrequencyOfGarrisonHeals <= 0 || f.Number % config.FrequencyOfGarrisonHeals != 0)
        {
            return;
        }
        var units = f.Filter<Health, FormationMember>(ComponentSet.Create<RemoveAfterTime>());
        while (units.Next(out var unit, out Health health, out FormationMember member))
        {
            if (!member.IsInGarrisonArea || health.Current >= health.Max || !member.WasGarrisoned)
            {
                continue;
            }
            var team = f.TryGet<TeamMember>(unit, out var teamMember) ? teamMember.Team : EntityHandle.None;
            f.Signals.UnitHeal(unit, config.GarrisonHealAmount, team);
            f.Signals.UnitCure(unit, team);
        }
    }
}
