using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

/// <summary>Builds one statue per side in front of its base once all players have joined; losing it loses the match.</summary>
public sealed unsafe class StatueSystem : SystemMainThread<Frame>, ISignalAllPlayersHaveJoined
{
    public override void Update(Frame f)
    {
    }

    public void AllPlayersHaveJoined(Frame f)
    {
        var gameType = f.FindAsset(f.RuntimeConfig.AssetRefGameTypeSpec);
        if (gameType is { HasStatue: true })
        {
            var ambush = f.Global->GameFeatures.AmbushWinCondition;
            var markers = f.Filter<BaseMarker, EntityTransform>();
            while (markers.Next(out _, out BaseMarker marker, out EntityTransform markerTransform))
            {
                // The statue stands for the whole side; only its first team gets one.
                var teamEntity = GetFirstTeamForSide(f, marker.Side, out var team);
                if (teamEntity.IsNone || (ambush.IsAmbush && team.Side != ambush.SideThatIsBeingAmbushed))
                {
                    continue;
                }
                CreateStatueForTeam(f, team, markerTransform, teamEntity, gameType);
            }
        }
        f.Events.OnGameInit();
    }

    /// <summary>The first team of <paramref name="side"/> in filter order, or none and an empty team.</summary>
    public static EntityHandle GetFirstTeamForSide(Frame f, Side side, out Team team)
    {
        var teams = f.Filter<Team>();
        while (teams.Next(out var entity, out team))
        {
            if (team.Side == side)
            {
                return entity;
            }
        }
        team = default;
        return EntityHandle.None;
    }

    public static void CreateStatueForTeam(Frame f, in Team team, in EntityTransform markerTransform, EntityHandle teamEntity, GameTypeSpec gameType)
    {
        var forward = team.Side == Side.Left ? 1 : -1;
        var position = markerTransform.Position + new FixedVector3(f.SimulationConfig.StatueOffsetFromBase * forward, Fixed.Zero, Fixed.Zero);
        CreateStatueAtPosition(f, position, teamEntity, team, gameType);
    }

    public static void CreateStatueAtPosition(Frame f, FixedVector3 position, EntityHandle teamEntity, in Team team, GameTypeSpec gameType)
    {
        var statue = f.Create(team.AssetRefStatuePrototype);
        if (statue.IsNone)
        {
            return;
        }
        BuildingPlacement.Place(f, statue, position);
        // The statue is shared by every game type; a type whose matches seesaw at the statues sets its own health.
        if (gameType.StatueHealth > 0 && f.TryGetPointer<Health>(statue, out var health))
        {
            health->Current = gameType.StatueHealth;
            health->Max = gameType.StatueHealth;
        }
        var card = f.SimulationConfig.StatueSlottableSpecRef;
        TeamMembership.Join(f, statue, teamEntity, team.Side, card);
        // In a sandbox the statue ends nothing when it falls.
        if (!gameType.IsSandboxMode)
        {
            f.Add<GameOverTriggerIfDestroyed>(statue);
        }
        f.Signals.OnUnitSpawned(statue, card);
    }
}
