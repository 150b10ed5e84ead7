using Vallorin.Deterministic;
using Vallorin.Simulation;

namespace Vallorin.Headless;

/// <summary>
/// Replay folders on the headless runner: reading one against the loaded content, and the script that plays it.
/// A record naming a configuration, map, game type, level or general that is not loaded is refused at the read,
/// as the reader's own fault, before a runner starts.
/// </summary>
public static class HeadlessReplay
{
    /// <summary>The record of <paramref name="folder"/>, checked against <paramref name="assets"/>.</summary>
    public static ReplayRecord ReadFolder(string folder, AssetCatalog assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        return ReplayFile.ReadFolder(folder, record => ReplayContent.Check(record, assets));
    }

    /// <summary>The script that plays <paramref name="record"/>: its configuration and player count, to its last tick (or <paramref name="ticks"/>, if fewer).</summary>
    public static MatchScript Script(ReplayRecord record, AssetCatalog assets, string contentRoot, int? ticks = null)
    {
        var config = ReplayContent.Check(record, assets);
        var last = record.LastTick;
        return new MatchScript
        {
            ContentRoot = contentRoot,
            Assets = assets,
            UpdateFPS = record.DeterministicConfig.UpdateFPS,
            Ticks = ticks is { } limit && limit < last ? limit : last,
            RuntimeConfig = config,
            // The record's player count; slots whose input the record holds, never answered here.
            Players = [.. Enumerable.Range(0, record.DeterministicConfig.PlayerCount).Select(_ => new ScriptedPlayer(null, new RuntimePlayer()))],
        };
    }
}
