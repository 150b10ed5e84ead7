using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

/// <summary>
/// Builds each side's starting wall in front of its base when the game starts. Walls belong to no team's unit list:
/// their team member names the base marker, and their loss never ends the match.
/// </summary>
public sealed unsafe class WallSystem : SystemMainThread<Frame>, ISignalOnGameInit
{
    public override void OnInit(Frame f) => f.Events.OnGameInit();

    public override void Update(Frame f)
    {
    }

    public void OnGameInit(Frame f)
    {
        if (f.FindAsset(f.RuntimeConfig.AssetRefGameTypeSpec) is not { HasStatue: true })
        {
            return;
        }
        var markers = f.Filter<BaseMarker, EntityTransform>();
        while (markers.Next(out var marker, out BaseMarker baseMarker, out EntityTransform transform))
        {
            CreateWallsForSide(f, baseMarker.Side, transform, marker);
        }
    }

    public static void CreateWallsForSide(Frame f, Side side, in EntityTransform markerTransform, EntityHandle marker)
    {
        var forward = side == Side.Right ? -1 : 1;
        var position = markerTransform.Position + new FixedVector3(f.SimulationConfig.WallOffsetFromBase * forward, Fixed.Zero, Fixed.Zero);
        CreateWallAtPosition(f, position, marker, side);
    }

    public static void CreateWallAtPosition(Frame f, FixedVector3 position, EntityHandle marker, Side side)
    {
        var wall = f.Create(DetermineWallPrototype(f, side));
        if (wall.IsNone)
        {
            return;
        }
        BuildingPlacement.Place(f, wall, position);
        TeamMembership.Join(f, wall, marker, side, f.SimulationConfig.StatueSlottableSpecRef);
    }

    /// <summary>The configured wall, replaced by each personalized player's wall in turn: the side's last one wins.</summary>
    public static AssetRefEntityTemplate DetermineWallPrototype(Frame f, Side side)
    {
        var prototype = f.SimulationConfig.WallPrototype;
        foreach (var player in GetAllPlayersForSide(f, side))
        {
            if (f.GetPlayerData(player.Index) is { } record && f.FindAsset(record.WallPersonalizationSpec) is { } look)
            {
                prototype = look.WallPrototype;
            }
        }
        return prototype;
    }

    /// <summary>The players of every team of the side, team by team in filter order.</summary>
    public static IEnumerable<PlayerSlot> GetAllPlayersForSide(Frame f, Side side)
    {
        var result = new List<PlayerSlot>();
        var teams = f.Filter<Team>();
        while (teams.NextUnsafe(out _, out Team* team))
        {
            if (team->Side == side && f.Heap.TryResolve(team->Players, out var players))
            {
                foreach (var player in players)
                {
                    result.Add(player);
                }
            }
        }
        return result;
    }
}
