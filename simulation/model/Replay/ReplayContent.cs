using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>
/// What a replay names must be loaded here before its runner starts: the simulation configuration, the map, the
/// game type, and the level and general when it names them. A record naming anything else is refused as the
/// reader's own fault. The game and the headless runner check alike, so a record plays in both or in neither.
/// </summary>
public static class ReplayContent
{
    public static RuntimeConfig Check(ReplayRecord record, AssetCatalog assets)
    {
        ArgumentNullException.ThrowIfNull(record);
        ArgumentNullException.ThrowIfNull(assets);
        RuntimeConfig config;
        try
        {
            config = RuntimeConfig.FromByteArray(record.RuntimeConfig);
        }
        catch (Exception e) when (e is InvalidDataException or ArgumentException or InvalidOperationException)
        {
            throw new ReplayFormatException("RuntimeConfig", $"cannot be read: {e.Message}", e);
        }
        Require<SimulationConfig>(assets, "RuntimeConfig.SimulationConfig", config.SimulationConfig.Id);
        Require<BattleMap>(assets, "RuntimeConfig.Map", config.Map.Id);
        Require<GameTypeSpec>(assets, "RuntimeConfig.GameType", config.AssetRefGameTypeSpec.Id);
        Require<LevelSpec>(assets, "RuntimeConfig.Level", config.AssetRefLevelSpec.Id);
        Require<CampaignGeneralSpec>(assets, "RuntimeConfig.CampaignGeneral", config.AssetRefCampaignGeneralSpec.Id);
        return config;
    }

    private static void Require<T>(AssetCatalog assets, string field, AssetGuid id) where T : AssetObject
    {
        if (!id.IsValid)
        {
            return;
        }
        ReplayFile.RequireAsset(assets, field, id);
        if (assets.FindAsset(id) is not T)
        {
            throw new ReplayFormatException(field, $"names the asset {id}, which is not a {typeof(T).Name}");
        }
    }
}
