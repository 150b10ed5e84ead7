/*
 * Builds up to two teams for each base marker, then tracks their units as these come and go.
 * Initialisation creates the teams first and afterwards walks them to allocate unit lists and
 * measure the map. The spawn handler stores the unit's population cost in its TeamMember, and the
 * removal handler subtracts that stored number, so the two balance. Handlers work on a copy of the
 * Team record, which has to be set back on the entity; the unit list lives on the frame heap and
 * is changed in place.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

/// <summary>
/// Owns the team entities: creates them from the map's base markers at initialisation and keeps each team's unit
/// list and population counts from the spawn and removal signals.
/// </summary>
public sealed unsafe partial class TeamSystem : SystemMainThread<Frame>,
    ISignalResign,
    ISignalOnUnitRemoved,
    ISignalOnUnitSpawned
{
    public override void OnInit(Frame f)
    {
        // Must run first: the loop below visits only teams that already exist, and it gives each
        // one its unit list.
        CreateTeamsFromBaseMarkers(f);
        var leftX = Fixed.Zero;
        var rightX = Fixed.Zero;
        var teams = f.Filter<Team>();
        while (teams.NextUnsafe(out var entity, out Team* team))
        {
            team->AllUnits = f.Heap.AllocateList<EntityHandle>();
            var x = f.TryGetPointer<EntityTransform>(entity, out var transform) ? transform->Position.X : Fixed.Zero;
            if (team->Side == Side.Left)
            {
                // Teams made from one marker share its position, so it does not matter which of
                // them is read last.
                leftX = x;
            }
            else if (team->Side == Side.Right)
            {
                rightX = x;
            }
        }
        // A side without a team counts as zero. With the left team at -40 and the right one at 40,
        // the width is 40 - (-40) = 80.
        f.Global->MapWidth = rightX - leftX;
        Log.Info("Map width: " + f.Global->MapWidth);
    }

    public override void Update(Frame f)
    {
    }

    /// <summary>
    /// Books a new unit into its team. The entity must already have its TeamMember when the signal
    /// is raised, or it is not counted.
    /// </summary>
    public void OnUnitSpawned(Frame f, EntityHandle entityRef, AssetRefSlottableSpec unitSpec)
    {
        if (!f.TryGetPointer<TeamMember>(entityRef, out var member))
        {
            return;
        }
        // A spec that cannot be found costs 0, so the unit is still listed but adds no population.
        var cost = f.FindAsset(unitSpec)?.Cost.Population ?? 0;
        // Kept on the unit because removal subtracts this number instead of reading the spec
        // again. It is written through the pointer, so it holds even when the team lookup below
        // fails.
        member->Population = cost;
        if (!f.TryGet<Team>(member->Team, out var team))
        {
            return;
        }
        if (f.Heap.TryResolve(team.AllUnits, out var units))
        {
            units.Add(entityRef);
        }
        if (IsMilitary(f, entityRef))
        {
            team.MilitaryPopulation += cost;
        }
        team.Population += cost;
        // The counts were changed on a copy; without this write they would be lost.
        f.Set(member->Team, team);
        f.Events.PopulationChanged(team);
    }

    /// <summary>
    /// Mirror of the spawn handler. The unit's TeamMember and Tag must still be attached when the
    /// signal is raised: the first names the team and the amount, the second decides whether the
    /// military count drops too.
    /// </summary>
    public void OnUnitRemoved(Frame f, EntityHandle entityRef, AssetRefSlottableSpec unitSpec)
    {
        if (!f.TryGet<TeamMember>(entityRef, out var member) || !f.TryGet<Team>(member.Team, out var team))
        {
            return;
        }
        if (f.Heap.TryResolve(team.AllUnits, out var units))
        {
            units.Remove(entityRef);
        }
        if (IsMilitary(f, entityRef))
        {
            team.MilitaryPopulation -= member.Population;
        }
        team.Population -= member.Population;
        f.Set(member.Team, team);
        f.Events.PopulationChanged(team);
    }

    /// <summary>
    /// Marks the team as resigned, has the win state re-evaluated, then tells the other players on
    /// that side.
    /// </summary>
    public void Resign(Frame f, EntityHandle team, PlayerSlot playerRef)
    {
        if (!f.TryGet<Team>(team, out var resigning))
        {
            return;
        }
        resigning.HasResigned = true;
        // Stored before the signal, so that a handler reading the team finds HasResigned already
        // true.
        f.Set(team, resigning);
        f.Signals.OnUpdateWinState();

        // A player without data or a display name yields an empty name, leaving just " has
        // resigned.".
        var message = (f.GetPlayerData(playerRef.Index)?.DisplayName ?? "") + " has resigned.";
        var teams = f.Filter<Team>();
        while (teams.NextUnsafe(out _, out Team* other))
        {
            // Matches by side, not by team, so players on the resigning team and on an allied team
            // are both told.
            if (other->Side != resigning.Side || !f.Heap.TryResolve(other->Players, out var players))
            {
                continue;
            }
            foreach (var player in players)
            {
                if (player != playerRef)
                {
                    f.Events.MessageToUser(player, message);
                }
            }
        }
    }

    /// <summary>A military unit is one that is not a miner: no tag set, or one without the configured miner tag.</summary>
    public static bool IsMilitary(Frame f, EntityHandle entity)
        => !f.TryGet<Tag>(entity, out var tag) || !TagQueries.Contains(f, tag.TagsSpec, f.SimulationConfig.minerTag);

    /// <summary>
    /// Decides how many teams each marker gets. Both may be null here, level and game type, when
    /// their assets are not found.
    /// </summary>
    private static void CreateTeamsFromBaseMarkers(Frame f)
    {
        var config = f.SimulationConfig;
        var sides = f.RuntimeConfig.PlayerSides;
        var level = f.FindAsset(f.RuntimeConfig.AssetRefLevelSpec);
        var gameType = f.FindAsset(f.RuntimeConfig.AssetRefGameTypeSpec);
        var markers = f.Filter<BaseMarker>();
        while (markers.Next(out var marker, out BaseMarker baseMarker))
        {
            var side = baseMarker.Side;
            // A level fixes the number by its team list for that side. Without one, a co-op game
            // type asks for two and anything else for one.
            var wanted = level is not null
                ? (side == Side.Left ? level.LeftTeams.Length : level.RightTeams.Length)
                : gameType is { IsCoop: true } ? 2 : 1;
            var players = side == Side.Left ? sides.LeftSide.Length : sides.RightSide.Length;
            // The larger of the two numbers wins, so seated players get a team even if the level
            // lists fewer: 1 listed and 2 seated gives 2, while 3 seated is cut to 2 below.
            var count = wanted > players ? wanted : players;
            if (count > 2)
            {
                count = 2;
            }
            var position = f.TryGet<EntityTransform>(marker, out var markerTransform) ? markerTransform.Position : default;
            for (var index = 0; index < count; index++)
            {
                CreateTeam(f, config, side, index, position);
            }
        }
    }

    private static void CreateTeam(Frame f, SimulationConfig config, Side side, int index, FixedVector3 position)
    {
        var entity = f.Create(config.TeamPrototype);
        if (!f.TryGet<Team>(entity, out var team))
        {
            Log.Error($"The team template {config.TeamPrototype} has no Team; no team was created for side {side}.");
            if (!entity.IsNone)
            {
                // The entity was created from the template before the check, so it is removed
                // again instead of lingering without a Team.
                f.Destroy(entity);
            }
            return;
        }
        team.Index = index;
        team.Side = side;
        team.AssetRefStatuePrototype = config.StatuePrototype;
        // Side, Index and the default statue must be assigned before this call, which reads all
        // three.
        team = SetLevelOverrides(f, team);
        team.DifficultyModifiers = GetDifficultyModifiers(f, side);
        f.Set(entity, team);
        if (f.TryGetPointer<EntityTransform>(entity, out var transform))
        {
            transform->Position = position;
        }
        else
        {
            f.Set(entity, new EntityTransform { Position = position, Rotation = FixedQuaternion.Identity });
        }
    }

    /// <summary>
    /// Applies the level's starting gold, mana and statue to a team record and returns it. With no
    /// level, or no entries for the side, the template's values stay.
    /// </summary>
    private static Team SetLevelOverrides(Frame f, Team team)
    {
        if (f.FindAsset(f.RuntimeConfig.AssetRefLevelSpec) is not { } level)
        {
            return team;
        }
        var specs = team.Side == Side.Left ? level.LeftTeams : level.RightTeams;
        if (specs.Length == 0)
        {
            return team;
        }
        // Clamps the index into the level's list and keeps the result on the team. With one entry,
        // the second team's index 1 becomes 0, so both teams start from the same entry.
        team.Index = team.Index < 0 ? 0 : team.Index > specs.Length - 1 ? specs.Length - 1 : team.Index;
        team.Gold = specs[team.Index].StartingGold;
        team.Mana = specs[team.Index].StartingMana;
        team.AssetRefStatuePrototype = PlayerJoinSystem.GrabStatueFromLevelData(f, team, team.AssetRefStatuePrototype);
        return team;
    }

    /// <summary>Only the right side is ever made harder; the left side always plays at the normal factors.</summary>
    private static DifficultyModifiers GetDifficultyModifiers(Frame f, Side side)
        => side == Side.Left
            ? f.SimulationConfig.NormalDifficulty
            : f.SimulationConfig.GetDifficultyModifiers(f.RuntimeConfig.Difficulty);
}
