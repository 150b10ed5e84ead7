/*
 * Scans the entities tagged as ending the game when destroyed and holds as soon as one on the
 * chosen team is below the ratio.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>Holds once, when a statue of the team falls below a share of its health.</summary>
public sealed unsafe class StatueHealthTrigger : Trigger
{
    public Fixed HealthRatio;
    public Side Side;
    public int TeamIndex;

    public override bool ShouldTrigger(Frame f, LevelEventTracker tracker)
    {
        if (tracker.HasTriggered)
        {
            return false;
        }
        var statues = f.Filter<TeamMember, Health, Tag, GameOverTriggerIfDestroyed>();
        while (statues.NextUnsafe(out _, out TeamMember* member, out Health* health, out _, out _))
        {
            // The Max test comes first to prevent a division by zero. The comparison is strict: at
            // ratio 0.5, health 50 of 100 does not hold but 49 does.
            if (f.TryGet<Team>(member->Team, out var team) && team.Side == Side && team.Index == TeamIndex
                && health->Max > Fixed.Zero && health->Current / health->Max < HealthRatio)
            {
                return true;
            }
        }
        return false;
    }
}
