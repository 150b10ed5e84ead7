using Vallorin.Deterministic;
using Vallorin.Engine;
using Vallorin.Simulation;

namespace Vallorin.Match;

/// <summary>
/// The template of every match's configuration: it supplies what the starters do not set (the simulation
/// configuration, the countdown skip). The local starter replaces it with each configuration it builds.
/// </summary>
public sealed class RuntimeConfigData : DataAsset
{
    public RuntimeConfig RuntimeConfig = new();

    /// <summary>The session configuration every runner start uses.</summary>
    public DeterministicConfig SessionConfig = new();

    /// <summary>The content the configuration's references point into; the runner's asset lookup.</summary>
    public AssetCatalog? Content;

    /// <summary>
    /// A new configuration: a copy of the template through its bytes (so nothing is shared with it), with the
    /// match's own fields set and the three local-only fields cleared.
    /// </summary>
    public RuntimeConfig BuildConfig(AssetRefGameTypeSpec gameType, PlayerSides sides, int seed, string? clientVersion, bool isRanked,
        AssetRefBattleMap map, AssetRefLevelSpec level, string? roomName)
    {
        ArgumentNullException.ThrowIfNull(sides);
        var config = RuntimeConfig.FromByteArray(RuntimeConfig.ToByteArray(this.RuntimeConfig));
        config.Map = map;
        config.PlayerSides = new PlayerSides { LeftSide = [.. sides.LeftSide], RightSide = [.. sides.RightSide] };
        config.AssetRefGameTypeSpec = gameType;
        config.Seed = seed;
        config.ClientVersion = clientVersion;
        config.RoomName = roomName;
        config.AssetRefLevelSpec = level;
        config.IsRanked = isRanked;
        config.DisableUserCustomLoadout = false;
        config.AssetRefCampaignGeneralSpec = default;
        config.Difficulty = Difficulty.Normal;
        return config;
    }
}
