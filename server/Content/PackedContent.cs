using System.Globalization;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text.Json;

namespace Vallorin.Server.Content;

/// <summary>
/// The game's content folder packed for download: one zip package per content folder, each labelled with its folder
/// name and "preload", and a catalogue listing every package (size, SHA-256) and every asset (its GUID text, package,
/// entry and type). Packing happens once, when the server starts; the packages come out byte for byte the same
/// every time (sorted entries, fixed dates), so a restarted server does not make every client download again.
/// </summary>
public sealed class PackedContent
{
    /// <summary>The label every package carries: what the boot downloads before the menus.</summary>
    public const string PreloadLabel = "preload";

    /// <summary>The folders of content/ that are downloaded; fonts and the shell's own files ship with the game.</summary>
    public static readonly IReadOnlyList<string> Folders = ["scenes", "simulation", "sounds", "sprites", "rigs", "units"];

    private static readonly DateTimeOffset PackDate = new(2020, 1, 1, 0, 0, 0, TimeSpan.Zero);

    private readonly Dictionary<string, byte[]> _bundles;

    private PackedContent(byte[] catalogue, Dictionary<string, byte[]> bundles, string bucket, string badge, int assets)
    {
        Catalogue = catalogue;
        _bundles = bundles;
        Bucket = bucket;
        Badge = badge;
        AssetCount = assets;
    }

    public byte[] Catalogue { get; }
    public string Bucket { get; }
    public string Badge { get; }
    public int AssetCount { get; }
    public IReadOnlyCollection<string> BundleNames => _bundles.Keys;

    public byte[]? Bundle(string name) => _bundles.GetValueOrDefault(name);

    /// <summary>Packs the content folder for the given game version; files without a "$guid" are not assets and stay out.</summary>
    public static PackedContent Pack(string contentRoot, string bucket, string gameVersion, Action<string>? warn = null)
    {
        var bundles = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        using var catalogue = new MemoryStream();
        using (var w = new Utf8JsonWriter(catalogue, new JsonWriterOptions { Indented = true }))
        {
            var assets = new List<(string Address, string Bundle, string Entry, string Kind)>();
            w.WriteStartObject();
            w.WriteNumber("format", 1);
            w.WriteStartArray("bundles");
            foreach (var folder in Folders)
            {
                var root = Path.Combine(contentRoot, folder);
                if (!Directory.Exists(root)) continue;
                var bytes = PackFolder(root, folder, assets, seen, warn);
                bundles[folder] = bytes;
                w.WriteStartObject();
                w.WriteString("name", folder);
                w.WriteNumber("size", bytes.Length);
                w.WriteString("sha256", Convert.ToHexStringLower(SHA256.HashData(bytes)));
                w.WriteStartArray("labels");
                w.WriteStringValue(PreloadLabel);
                w.WriteStringValue(folder);
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartArray("assets");
            foreach (var (address, bundle, entry, kind) in assets)
            {
                w.WriteStartObject();
                w.WriteString("address", address);
                w.WriteString("bundle", bundle);
                w.WriteString("entry", entry);
                w.WriteString("kind", kind);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
            w.Flush();
            return new PackedContent(catalogue.ToArray(), bundles, bucket, BundleCode(gameVersion).ToString(CultureInfo.InvariantCulture), assets.Count);
        }
    }

    private static byte[] PackFolder(string root, string bundle, List<(string, string, string, string)> assets, HashSet<string> seen, Action<string>? warn)
    {
        var files = Directory.EnumerateFiles(root, "*.json", SearchOption.AllDirectories)
            .Select(f => (File: f, Entry: Path.GetRelativePath(root, f).Replace('\\', '/')))
            .OrderBy(f => f.Entry, StringComparer.Ordinal);
        using var zip = new MemoryStream();
        using (var archive = new ZipArchive(zip, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (file, entryName) in files)
            {
                var bytes = File.ReadAllBytes(file);
                if (ReadHeader(bytes) is not var (guid, kind)) continue;
                if (!seen.Add(guid))
                {
                    warn?.Invoke($"content: {bundle}/{entryName} repeats the GUID {guid}; the first one is served");
                    continue;
                }
                var entry = archive.CreateEntry(entryName, CompressionLevel.Optimal);
                entry.LastWriteTime = PackDate;
                using (var stream = entry.Open()) stream.Write(bytes);
                assets.Add((guid, bundle, entryName, kind));
            }
        }
        return zip.ToArray();
    }

    /// <summary>The file's "$guid" and "$type" when it is an asset; null for any other file.</summary>
    private static (string Guid, string Kind)? ReadHeader(byte[] bytes)
    {
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("$guid", out var guid) || guid.ValueKind != JsonValueKind.String) return null;
            var kind = root.TryGetProperty("$type", out var type) && type.ValueKind == JsonValueKind.String ? type.GetString()! : "";
            var text = guid.GetString()!;
            return text.Length is > 0 and <= 64 && text.All(char.IsAsciiLetterOrDigit) ? (text, kind) : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>The game's badge for a version: each part weighed by a hundred (1.2.3 gives 10203), as the game computes it.</summary>
    public static int BundleCode(string version)
    {
        var parts = version.Split('.');
        var code = 0;
        for (var i = 0; i < parts.Length; i++)
        {
            if (!long.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out var value)) throw new FormatException("Can not make code");
            code = unchecked(code + (int)(long)(value * Math.Pow(100, parts.Length - 1 - i)));
        }
        return code;
    }
}
