using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

/// <summary>Sets a level match up and plays its script; also answers which team and team description a script names.</summary>
public sealed unsafe partial class LevelSystem : SystemMainThread<Frame>,
    ISignalLabeledUnitSpawned,
    ISignalOnUnitRemoved,
    ISignalOnUnitBuiltFromQueue
{
    public override void OnInit(Frame f)
    {
        if (f.FindAsset(f.RuntimeConfig.AssetRefLevelSpec) is not { } level)
        {
            f.Global->GameFeatures = f.SimulationConfig.DefaultGameFeatures;
            return;
        }
        Log.Info("Starting level: " + level.Title);
        f.Global->GameFeatures = level.GameFeatures;
        var trackers = f.Heap.AllocateList<LevelEventTracker>();
        var list = f.Heap.Resolve(trackers);
        for (var i = 0; i < level.Events.Length; i++)
        {
            list.Add(default);
        }
        f.SetSingleton(new Level
        {
            JustBuiltFromBuildQueueEntities = f.Heap.AllocateList<EntityHandle>(),
            LabelNumbers = f.Heap.AllocateDictionary<ulong, int>(),
            LabeledUnits = f.Heap.AllocateDictionary<int, EntityHandle>(),
            LevelEvents = trackers,
            Registers = f.Heap.AllocateDictionary<int, int>(),
        });
    }

    /// <summary>The first team in filter order with that side and index, or none.</summary>
    public static EntityHandle GetTeamFromIndex(Frame f, Side side, int index)
    {
        var teams = f.Filter<Team>();
        while (teams.NextUnsafe(out var entity, out Team* team))
        {
            if (team->Side == side && team->Index == index)
            {
                return entity;
            }
        }
        return EntityHandle.None;
    }

    /// <summary>
    /// The level's description of <paramref name="team"/>, or null outside a level or past the side's list. The left
    /// side's second team is the campaign general's army unless the level turns that off.
    /// </summary>
    public static TeamSpec? GetTeamSpec(Frame f, in Team team)
    {
        if (f.FindAsset(f.RuntimeConfig.AssetRefLevelSpec) is not { } level)
        {
            return null;
        }
        var specs = team.Side == Side.Left ? level.LeftTeams : level.RightTeams;
        if (team.Index < 0 || team.Index >= specs.Length)
        {
            return null;
        }
        if (!f.Global->GameFeatures.DisableGeneralsArmy
            && team.Side == Side.Left
            && team.Index == 1
            && f.FindAsset(f.RuntimeConfig.AssetRefCampaignGeneralSpec) is { } general)
        {
            return general.TeamSpec;
        }
        return specs[team.Index];
    }
}
