using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

/// <summary>A side's buildings at game over, and the front-line questions of the computer opponent.</summary>
public sealed unsafe partial class TeamSystem
{
    /// <summary>Every building of the side dies now: its statue and its walls.</summary>
    public static void KillStatueForSide(Frame f, Side side)
    {
        var buildings = f.Filter<Building, Health, TeamMember>();
        while (buildings.Next(out var entity, out Building _, out Health health, out TeamMember member))
        {
            if (member.Side != side)
            {
                continue;
            }
            health.Current = Fixed.Zero;
            f.Set(entity, health);
            HealthSystem.DeathUpdate(f, health, entity);
        }
    }

    /// <summary>The summary of <paramref name="side"/>: the right side's for anything but <see cref="Side.Left"/>.</summary>
    public static TeamSide TeamSide(Frame f, Side side)
        => f.Get<TeamSide>(side == Side.Left ? f.Global->LeftSide : f.Global->RightSide);

    /// <summary>How far <paramref name="position"/> is short of the enemy front, seen from the team's side.</summary>
    public static Fixed DistancePositionIsFromEnemySide(Frame f, EntityHandle team, Fixed position)
    {
        var value = f.Get<Team>(team);
        var own = TeamSide(f, value.Side == Side.Right ? Side.Right : Side.Left);
        return value.Side == Side.Left ? own.MostForwardEnemyPosition - position : position - own.MostForwardEnemyPosition;
    }

    /// <summary>Whether the two fronts are closer than <paramref name="distance"/> (strictly).</summary>
    public static bool AreSidesClose(Frame f, EntityHandle team, Fixed distance)
    {
        var value = f.Get<Team>(team);
        var own = TeamSide(f, value.Side == Side.Right ? Side.Right : Side.Left);
        var gap = own.MostForwardPosition - own.MostForwardEnemyPosition;
        return (gap < Fixed.Zero ? -gap : gap) < distance;
    }
}
