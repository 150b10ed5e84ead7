using Quantum.Core;

namespace Quantum.Systems;

/// <summary>The match switches a level (or the configuration) sets, and the level's description of each team.</summary>
public sealed unsafe partial class LevelSystem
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
