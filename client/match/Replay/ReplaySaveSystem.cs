using System.Diagnostics;
using Vallorin.Deterministic;
using Vallorin.Engine;
using Vallorin.Menu;
using Vallorin.Simulation;
using EngineLogLevel = Vallorin.Engine.LogLevel;

namespace Vallorin.Match.Replay;

/// <summary>
/// Saves the running match's recording as a replay folder and reads replays back, with the toasts the player sees.
/// It keeps no match of its own: the game, the data folder, the date and the loaded content are passed in, so
/// several engines in one process each save their own match.
/// </summary>
public static class ReplaySaveSystem
{
    public const string UnableToLoadReplay = "Unable to load replay";
    public const string ReplayFileMissing = "Replay file no longer exists";
    public const string UnableToSaveReplay = "Unable to save replay file.";

    /// <summary>
    /// Writes <paramref name="game"/>'s recording to a new folder under the profile's "replays" (or
    /// <paramref name="dataFolder"/>'s), named by the engine's UTC second; answers the folder and its size in bytes.
    /// The recording is serialized here, on the caller's thread; packing and writing run off it.
    /// </summary>
    public static async Task<ReplaySave> SaveReplay(DeterministicGame game, string? dataFolder = null)
    {
        ArgumentNullException.ThrowIfNull(game);
        var log = Engine.Engine.Current.Log;
        var root = dataFolder ?? Application.persistentDataPath;
        var at = Time.utcNow;
        var json = ReplayJson.WriteUtf8(game.GetRecordedReplay());
        log.Write(EngineLogLevel.Message, "Uncompressed replay size:" + json.Length);
        var compressed = await CompressReplay(json, log).ConfigureAwait(true);
        var watch = Stopwatch.StartNew();
        var save = await Task.Run(() => ReplayFolders.SaveBytes(root, compressed, at)).ConfigureAwait(true);
        log.Write(EngineLogLevel.Message, FormattableString.Invariant($"File write time: {watch.Elapsed.TotalSeconds}"));
        log.Write(EngineLogLevel.Message, "Saved replay to " + save.Folder);
        foreach (var file in new DirectoryInfo(save.Folder).EnumerateFiles())
        {
            log.Write(EngineLogLevel.Message, FormattableString.Invariant($"{file.Name} {file.Length}"));
        }
        return save;
    }

    /// <summary>The GZip of <paramref name="bytes"/>, packed off the caller's thread.</summary>
    public static async Task<byte[]> CompressReplay(byte[] bytes, EngineLog? log = null)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var watch = Stopwatch.StartNew();
        var compressed = await Task.Run(() => ReplayFile.Compress(bytes)).ConfigureAwait(true);
        if (log is not null)
        {
            log.Write(EngineLogLevel.Message, FormattableString.Invariant($"Write {bytes.Length}"));
            log.Write(EngineLogLevel.Message, FormattableString.Invariant($"{compressed.Length}"));
            log.Write(EngineLogLevel.Message, FormattableString.Invariant($"Compression time {watch.Elapsed.TotalSeconds}"));
        }
        return compressed;
    }

    /// <summary>The unpacked bytes; a file that is not a replay's packing throws <see cref="ReplayFormatException"/>.</summary>
    public static byte[] DecompressReplay(byte[] bytes) => ReplayFile.Decompress(bytes);

    /// <summary>
    /// The record in a replay folder, or null after the toast that says why: "Replay file no longer exists" when
    /// the folder holds no file, "Unable to load replay" when it cannot be read or names content not loaded here.
    /// </summary>
    public static ReplayRecord? LoadReplay(string folder, AssetCatalog assets)
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(assets);
        try
        {
            return ReplayFile.ReadFolder(folder, record => ReplayContent.Check(record, assets));
        }
        catch (ReplayFormatException e)
        {
            Engine.Debug.LogWarning(e.Message);
            NotificationPopup.Show(e.IsMissing ? ReplayFileMissing : UnableToLoadReplay);
            return null;
        }
    }

    /// <summary>The record in downloaded file bytes; every fault is a <see cref="ReplayFormatException"/> for the caller.</summary>
    public static ReplayRecord LoadReplay(byte[] compressed, AssetCatalog assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        return ReplayFile.Read(compressed, record => ReplayContent.Check(record, assets));
    }
}
