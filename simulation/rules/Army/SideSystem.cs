/*
 * Maintains one TeamSide entity for each side, created at initialisation and reached through the
 * frame's globals. Each update rebuilds both records from the teams' Formations and TeamAi data
 * and from the walls, then copies each side's front into the other's enemy field. That copy must
 * come last, since it needs both fronts from the same update. IsFurtherForward holds the mirrored
 * comparison that these fronts, and FormationSystem's, depend on.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

/// <summary>
/// One summary entity per side: population, the army's front, the wall front and the teams' measurements combined,
/// so the computer opponent and the spells read a record instead of walking every unit.
/// </summary>
public sealed unsafe class SideSystem : SystemMainThread<Frame>
{
    /// <summary>
    /// Starting values at the far rear of each side, so that real positions count as further
    /// forward. They remain in the record when a side has no teams.
    /// </summary>
    private static readonly Fixed NoFormationLeft = Fixed.FromRaw(-2147483647); // ~-32768 (just above)
    private static readonly Fixed NoFormationRight = Fixed.FromRaw(2147483647); // ~32768 (just under)
    /// <summary>
    /// The same idea for walls: this value in the record means that the side has no wall.
    /// </summary>
    private static readonly Fixed NoWallLeft = Fixed.FromRaw(-(1L << 31)); // -32768
    private static readonly Fixed NoWallRight = Fixed.FromRaw(1L << 31); // 32768

    public override void OnInit(Frame f)
    {
        SetupSide(f, Side.Left);
        SetupSide(f, Side.Right);
    }

    public override void Update(Frame f)
    {
        UpdateSide(f, f.Global->LeftSide);
        UpdateSide(f, f.Global->RightSide);
        SwapMostForwardPositions(f);
    }

    public static void SetupSide(Frame f, Side side)
    {
        var entity = f.Create();
        f.Add(entity, new TeamSide { Side = side });
        if (side == Side.Left)
        {
            f.Global->LeftSide = entity;
        }
        else
        {
            // Any side other than Left is stored as the right one.
            f.Global->RightSide = entity;
        }
    }

    public static void UpdateSide(Frame f, EntityHandle sideEntity)
    {
        // Works on a copy of the record and stores it at the end; the enemy front in it stays from
        // the previous update until the swap.
        var record = f.Get<TeamSide>(sideEntity);
        var side = record.Side;
        var left = side == Side.Left;
        var count = 0;
        var population = 0;
        var front = left ? NoFormationLeft : NoFormationRight;
        var aggregate = default(TeamAiVariables);
        long averageSum = 0;
        // A team counts only if it has all three components, and this also decides the divisor of
        // the average.
        var teams = f.Filter<Team, Formations, TeamAi>();
        while (teams.Next(out _, out Team team, out Formations formations, out TeamAi teamAi))
        {
            if (team.Side != side)
            {
                continue;
            }
            population += team.Population;
            count++;
            if (IsFurtherForward(side, formations.mostForwardPosition, front))
            {
                front = formations.mostForwardPosition;
            }
            var variables = teamAi.TeamAiVariables;
            aggregate.NumMilitaryUnits += variables.NumMilitaryUnits;
            aggregate.MilitaryStrength += variables.MilitaryStrength;
            // Summed as raw values in a long and divided once at the end. Each team weighs the
            // same whatever its size, so averages of 10 and 20 give 15.
            averageSum += variables.AverageMilitaryPosition.RawValue;
            if (variables.IsBeingAttacked)
            {
                aggregate.IsBeingAttacked = true;
            }
        }
        // A side without teams reports 0 instead of dividing by zero.
        aggregate.AverageMilitaryPosition = count == 0 ? Fixed.Zero : Fixed.FromRaw(averageSum / count);
        record.NumTeamsOnSide = count;
        record.Population = population;
        record.MostForwardPosition = front;
        record.AggregatedTeamAiVariables = aggregate;
        record.MostForwardWallPosition = CalculateMostForwardWallPosition(f, side);
        f.Set(sideEntity, record);
    }

    /// <summary>
    /// Nothing is exchanged: the fronts are read and only the enemy fields are written, so the
    /// order of the two assignments does not matter.
    /// </summary>
    public static void SwapMostForwardPositions(Frame f)
    {
        var left = f.GetPointer<TeamSide>(f.Global->LeftSide);
        var right = f.GetPointer<TeamSide>(f.Global->RightSide);
        left->MostForwardEnemyPosition = right->MostForwardPosition;
        right->MostForwardEnemyPosition = left->MostForwardPosition;
    }

    public static Fixed CalculateMostForwardWallPosition(Frame f, Side side)
    {
        var front = side == Side.Left ? NoWallLeft : NoWallRight;
        var walls = f.Filter<Wall, EntityTransform, TeamMember>();
        while (walls.Next(out _, out Wall _, out EntityTransform transform, out TeamMember member))
        {
            // Uses the side stored on the wall's TeamMember, so the team entity need not be looked
            // up.
            if (member.Side == side && IsFurtherForward(side, transform.Position.X, front))
            {
                front = transform.Position.X;
            }
        }
        return front;
    }

    /// <summary>The record of the side opposite the team: the right side's for a left team, the left side's otherwise.</summary>
    public static TeamSide GetEnemySide(Frame f, EntityHandle teamEntity)
        => f.Get<TeamSide>(f.Get<Team>(teamEntity).Side == Side.Left ? f.Global->RightSide : f.Global->LeftSide);

    /// <summary>Strictly further toward the enemy than <paramref name="current"/>, seen from <paramref name="side"/>.</summary>
    public static bool IsFurtherForward(Side side, Fixed candidate, Fixed current)
        => side == Side.Left ? candidate > current : candidate < current;
}
