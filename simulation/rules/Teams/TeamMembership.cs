using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>Who sits on which team: every player command acts only on a team whose players list holds the sender.</summary>
public static unsafe class TeamMembership
{
    /// <summary>Whether <paramref name="team"/>'s players list exists and holds <paramref name="player"/>.</summary>
    public static bool HasPlayer(Frame f, in Team team, PlayerSlot player)
        => f.Heap.TryResolve(team.Players, out var players) && players.Contains(player);

    /// <summary>Whether <paramref name="teamEntity"/> carries a team that <paramref name="player"/> belongs to.</summary>
    public static bool BelongsTo(Frame f, EntityHandle teamEntity, PlayerSlot player)
        => f.TryGetPointer<Team>(teamEntity, out var team) && HasPlayer(f, *team, player);

    /// <summary>The first team in filter order that <paramref name="player"/> belongs to, or none.</summary>
    public static EntityHandle FirstTeamOf(Frame f, PlayerSlot player)
    {
        var teams = f.Filter<Team>();
        while (teams.NextUnsafe(out var entity, out Team* team))
        {
            if (HasPlayer(f, *team, player))
            {
                return entity;
            }
        }
        return EntityHandle.None;
    }

    /// <summary>Whether the team has seated players: a team counts as player-controlled while its list is not empty.</summary>
    public static bool HasPlayers(Frame f, in Team team)
        => f.Heap.TryResolve(team.Players, out var players) && players.Count > 0;

    /// <summary>
    /// Makes <paramref name="entity"/> a member of <paramref name="teamEntity"/> on <paramref name="side"/>, built from
    /// <paramref name="card"/> if any: hidden from the other side and with no population of its own.
    /// </summary>
    public static TeamMember Join(Frame f, EntityHandle entity, EntityHandle teamEntity, Side side, AssetRefSlottableSpec card = default)
    {
        var member = new TeamMember { Population = 0, IsVisibleToOtherSide = false, Side = side, SlottableSpecRef = card, Team = teamEntity };
        f.Set(entity, member);
        return member;
    }

    /// <summary>The number of players seated on all teams.</summary>
    public static int SeatedPlayerCount(Frame f)
    {
        var count = 0;
        var teams = f.Filter<Team>();
        while (teams.NextUnsafe(out _, out Team* team))
        {
            if (f.Heap.TryResolve(team->Players, out var players))
            {
                count += players.Count;
            }
        }
        return count;
    }
}
