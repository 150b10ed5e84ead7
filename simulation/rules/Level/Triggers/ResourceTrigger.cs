/*
 * Looks up a team by side and index and checks one of its values against an inclusive range; a
 * missing team or unknown type does not hold.
 */
using Vallorin.Deterministic;
using Vallorin.Simulation.Systems;

namespace Vallorin.Simulation;

/// <summary>Holds once, when the team's gold, mana or population lies in [min, max].</summary>
public sealed class ResourceTrigger : Trigger
{
    public Side Side;
    public int TeamIndex;
    public ResourceTriggerType Type;
    public int min;
    public int max;

    public override bool ShouldTrigger(Frame f, LevelEventTracker tracker)
    {
        if (tracker.HasTriggered || !f.TryGet<Team>(LevelSystem.GetTeamFromIndex(f, Side, TeamIndex), out var team))
        {
            return false;
        }
        int? value = Type switch
        {
            ResourceTriggerType.Gold => team.Gold,
            ResourceTriggerType.Crystal => team.Mana,
            ResourceTriggerType.Population => team.Population,
            _ => null,
        };
        // Both bounds count: min 100 and max 100 hold only at exactly 100, and min above max can't
        // hold.
        return value is { } v && min <= v && v <= max;
    }
}
