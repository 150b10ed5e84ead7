using System.Globalization;

namespace Vallorin.Deterministic;

/// <summary>Where a saved replay went and the bytes its folder holds.</summary>
public readonly record struct ReplaySave(string Folder, long Size);

/// <summary>
/// Saved replays: one folder per save under "replays" of the data folder, named by the UTC second of the save
/// ("12-18-2026 00:35:06"); a second save within that second gets a folder of its own ("12-18-2026 00:35:06-2").
/// The file is written beside its final name and renamed into place, so a killed save never leaves a partial
/// "replay.json".
/// </summary>
public static class ReplayFolders
{
    public const string RootName = "replays";

    /// <summary>The temporary name the file is written under before the rename.</summary>
    public const string PartialName = ReplayFile.FileName + ".partial";

    /// <summary>The folder name of a save at <paramref name="utc"/>: its general date and time, "/" replaced by "-".</summary>
    public static string NameFor(DateTime utc) => utc.ToString("G", CultureInfo.InvariantCulture).Replace('/', '-');

    public static string RootIn(string dataFolder) => Path.Combine(dataFolder, RootName);

    /// <summary>Saves <paramref name="record"/> under <paramref name="dataFolder"/> as of <paramref name="utc"/>.</summary>
    public static ReplaySave Save(string dataFolder, ReplayRecord record, DateTime utc) => SaveBytes(dataFolder, ReplayFile.Write(record), utc);

    /// <summary>Saves compressed record bytes in a new folder; see <see cref="SaveTo"/>.</summary>
    public static ReplaySave SaveBytes(string dataFolder, byte[] compressed, DateTime utc)
    {
        ArgumentNullException.ThrowIfNull(dataFolder);
        var root = RootIn(dataFolder);
        Directory.CreateDirectory(root);
        return SaveTo(CreateNewFolder(Path.Combine(root, NameFor(utc))), compressed);
    }

    /// <summary>
    /// Writes the file into <paramref name="folder"/> (made when missing) through a flushed temporary file and a
    /// rename; the size is the total length of the folder's files afterwards.
    /// </summary>
    public static ReplaySave SaveTo(string folder, byte[] compressed)
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(compressed);
        Directory.CreateDirectory(folder);
        var partial = Path.Combine(folder, PartialName);
        try
        {
            using (var file = new FileStream(partial, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                file.Write(compressed);
                file.Flush(flushToDisk: true);
            }
            File.Move(partial, ReplayFile.PathIn(folder), overwrite: true);
        }
        catch
        {
            TryDelete(partial);
            throw;
        }
        long size = 0;
        foreach (var file in new DirectoryInfo(folder).EnumerateFiles())
        {
            size += file.Length;
        }
        return new ReplaySave(folder, size);
    }

    /// <summary>The first of "NAME", "NAME-2", "NAME-3", ... that did not exist, now made.</summary>
    private static string CreateNewFolder(string first)
    {
        for (var n = 1; ; n++)
        {
            var candidate = n == 1 ? first : $"{first}-{n.ToString(CultureInfo.InvariantCulture)}";
            if (Directory.Exists(candidate) || File.Exists(candidate))
            {
                continue;
            }
            Directory.CreateDirectory(candidate);
            return candidate;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not remove the partial replay {path}: {e.Message}");
        }
    }
}
