using Vallorin.Simulation;
using Vallorin.Deterministic;

namespace Vallorin.Simulation.Tests.Units;

/// <summary>
/// Stands in for the computer teams' own army building: every four seconds of a started match each team without
/// players orders the next buildable card of its loadout, for free.
/// </summary>
internal sealed unsafe class FieldingProbe : SystemMainThread<Frame>
{
    private const int Interval = 240;

    public override void Update(Frame f)
    {
        if (!f.Global->HasGameStarted || f.Global->IsGameOver || f.Number % Interval != 0)
        {
            return;
        }
        var teams = f.Filter<Team>();
        while (teams.Next(out var entity, out Team team))
        {
            if (!team.Players.IsNone || !f.Heap.TryResolve(team.SlottableSpecs, out var loadout) || loadout.Count == 0)
            {
                continue;
            }
            var card = loadout[f.Number / Interval % loadout.Count];
            if (f.FindAsset<SlottableSpec>(card.Id) is { IsBuildableUnit: true })
            {
                f.Signals.BuildUnit(default, entity, card, new BuildUnitParams { IsFree = true });
            }
        }
    }
}
