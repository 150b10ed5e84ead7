using System.IO.Compression;

namespace Vallorin.Deterministic;

/// <summary>
/// The replay file every program exchanges: the GZip of the record's UTF-8 JSON (<see cref="ReplayJson"/>), in a
/// folder of its own. Reading caps the compressed and the decompressed size, checks the record, then runs the
/// caller's check of what the record names (its content); every refusal is a <see cref="ReplayFormatException"/>.
/// </summary>
public static class ReplayFile
{
    /// <summary>The file's name inside its folder; it ends in ".json" although it is compressed.</summary>
    public const string FileName = "replay.json";

    /// <summary>Far above the file of a long match; a larger file is refused before it is read.</summary>
    public const int MaxCompressedBytes = 32 << 20;

    /// <summary>The most JSON a file may unpack to; a file that unpacks to more is refused there, not parsed.</summary>
    public const int MaxJsonBytes = 128 << 20;

    /// <summary>The file in <paramref name="folder"/>.</summary>
    public static string PathIn(string folder) => Path.Combine(folder, FileName);

    public static byte[] Write(ReplayRecord record) => Compress(ReplayJson.WriteUtf8(record));

    public static byte[] Compress(ReadOnlySpan<byte> bytes)
    {
        using var buffer = new MemoryStream();
        using (var gzip = new GZipStream(buffer, CompressionLevel.Optimal, leaveOpen: true))
        {
            gzip.Write(bytes);
        }
        return buffer.ToArray();
    }

    /// <summary>
    /// The unpacked bytes, refused past <paramref name="maxBytes"/> or when they are not GZip. A first pass only
    /// counts, so a file that unpacks to too much is refused having allocated nothing for it.
    /// </summary>
    public static byte[] Decompress(byte[] compressed, int maxBytes = MaxJsonBytes)
    {
        ArgumentNullException.ThrowIfNull(compressed);
        if (compressed.Length > MaxCompressedBytes)
        {
            throw new ReplayFormatException(null, $"holds {compressed.Length} bytes, more than any replay file can ({MaxCompressedBytes} bytes)");
        }
        var chunk = new byte[1 << 16];
        var length = 0;
        try
        {
            using (var counting = Open(compressed))
            {
                int read;
                while ((read = counting.Read(chunk, 0, chunk.Length)) > 0)
                {
                    if (read > maxBytes - length)
                    {
                        throw new ReplayFormatException(null, $"unpacks to more than any replay can ({maxBytes} bytes)");
                    }
                    length += read;
                }
            }
            if (length == 0)
            {
                throw new ReplayFormatException(null, "is not a compressed replay: it unpacks to nothing");
            }
            var output = new byte[length];
            using var gzip = Open(compressed);
            gzip.ReadExactly(output);
            return output;
        }
        catch (InvalidDataException e)
        {
            throw new ReplayFormatException(null, $"is not a compressed replay: {e.Message}", e);
        }
    }

    private static GZipStream Open(byte[] compressed) => new(new MemoryStream(compressed, writable: false), CompressionMode.Decompress);

    /// <summary>
    /// The record in <paramref name="compressed"/>, checked (see <see cref="ReplayRecord.Validate"/>), then by
    /// <paramref name="check"/>, which refuses what this program cannot play (an asset it has not loaded).
    /// </summary>
    public static ReplayRecord Read(byte[] compressed, Action<ReplayRecord>? check = null)
    {
        var record = ReplayJson.ReadUtf8(Decompress(compressed));
        check?.Invoke(record);
        return record;
    }

    /// <summary>The record of the replay folder <paramref name="folder"/>; a folder without its file gives a fault whose <see cref="ReplayFormatException.IsMissing"/> is set.</summary>
    public static ReplayRecord ReadFolder(string folder, Action<ReplayRecord>? check = null)
    {
        ArgumentNullException.ThrowIfNull(folder);
        if (BoundedFile.CheckName(folder) is { } badName)
        {
            throw new ReplayFormatException(null, $"folder {badName}");
        }
        var path = PathIn(folder);
        if (!File.Exists(path) && !Directory.Exists(path))
        {
            throw ReplayFormatException.Missing(path);
        }
        var bytes = BoundedFile.TryRead(path, MaxCompressedBytes, "replay file", out var problem)
            ?? throw new ReplayFormatException(null, $"{path} {problem}");
        return Read(bytes, check);
    }

    /// <summary>Refuses a record naming an asset <paramref name="assets"/> does not hold, as a fault of <paramref name="field"/>.</summary>
    public static void RequireAsset(AssetCatalog assets, string field, AssetGuid asset)
    {
        ArgumentNullException.ThrowIfNull(assets);
        if (!assets.Contains(asset))
        {
            throw new ReplayFormatException(field, $"names the asset {asset}, which is not loaded");
        }
    }
}
