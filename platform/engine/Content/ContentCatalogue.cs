/*
 * Turns catalogue JSON into records with lookups by bundle name and asset address, and writes them
 * back as JSON. Parse checks the size limit, the format number and the JSON shape, then hands
 * plain records to the constructor. The constructor checks the values and the links between assets
 * and bundles, so a catalogue built directly in code meets the same rules. Both report a broken
 * rule through Check, which throws, so no partly valid catalogue is returned.
 */
using System.Text.Json;

namespace Vallorin.Engine.Content;

/// <summary>One package of the catalogue: a file of assets, downloaded whole, with the labels that pull it in.</summary>
public sealed record ContentBundleInfo(string Name, long Size, string Hash, IReadOnlyList<string> Labels);

/// <summary>One asset: its address, the package that holds it and its entry in that package.</summary>
public sealed record ContentAssetInfo(string Address, string Bundle, string Entry, string Kind);

/// <summary>
/// The list of every package and asset of one content location, with sizes and SHA-256 hashes. It is read from
/// outside, so every name in it is checked for form: a package's name and hash only ever pick a file of the cache
/// that the cache itself names, and an entry is only looked up inside its package.
/// </summary>
public sealed class ContentCatalogue
{
    /// <summary>
    /// Parse accepts only this number and ToJson writes it, so changing it also rejects catalogues
    /// already stored by ContentCache.
    /// </summary>
    public const int FormatVersion = 1;
    /// <summary>
    /// 4,194,304 bytes. ContentCache.ReadCatalogue applies the same cap to the stored copy.
    /// </summary>
    public const int MaxCatalogueBytes = 4 << 20;
    /// <summary>
    /// 268,435,456 bytes. ContentCache stops a download that passes its bundle's listed size, so
    /// this limit bounds each download too.
    /// </summary>
    public const long MaxBundleBytes = 256L << 20;

    private readonly Dictionary<string, ContentBundleInfo> _bundles;
    private readonly Dictionary<string, ContentAssetInfo> _assets;

    public ContentCatalogue(IReadOnlyList<ContentBundleInfo> bundles, IReadOnlyList<ContentAssetInfo> assets)
    {
        // The lists are kept, not copied, while the dictionaries are filled once. Changing a list
        // afterwards would make it disagree with the lookups.
        Bundles = bundles;
        Assets = assets;
        _bundles = new Dictionary<string, ContentBundleInfo>(StringComparer.Ordinal);
        foreach (var b in bundles)
        {
            // The name is checked first because the later messages print it without Quote.
            Check(IsName(b.Name), $"bundle name '{Quote(b.Name)}' is not a plain name");
            Check(IsHash(b.Hash), $"bundle '{b.Name}' has no SHA-256 hash in lowercase hex");
            Check(b.Size is >= 0 and <= MaxBundleBytes, $"bundle '{b.Name}' has a size out of range ({b.Size})");
            foreach (var label in b.Labels) Check(IsLabel(label), $"bundle '{b.Name}' has a malformed label '{Quote(label)}'");
            Check(_bundles.TryAdd(b.Name, b), $"bundle '{b.Name}' is listed twice");
        }
        _assets = new Dictionary<string, ContentAssetInfo>(StringComparer.Ordinal);
        // Assets come second because each must name a bundle already indexed. A repeated address
        // is an error, not an override.
        foreach (var a in assets)
        {
            Check(ContentReference.IsWellFormed(a.Address), $"asset address '{Quote(a.Address)}' is malformed");
            Check(_bundles.ContainsKey(a.Bundle), $"asset '{a.Address}' names an unknown bundle '{Quote(a.Bundle)}'");
            // Slashes are allowed, since the entry is looked up inside the archive and never
            // becomes a path.
            Check(a.Entry.Length is > 0 and <= 256 && !a.Entry.Any(char.IsControl), $"asset '{a.Address}' has a malformed entry name");
            Check(a.Kind.Length <= 64 && !a.Kind.Any(char.IsControl), $"asset '{a.Address}' has a malformed kind");
            Check(_assets.TryAdd(a.Address, a), $"asset '{a.Address}' is listed twice");
        }
    }

    public IReadOnlyList<ContentBundleInfo> Bundles { get; }
    public IReadOnlyList<ContentAssetInfo> Assets { get; }

    /// <summary>
    /// On a miss the result is false and asset is null despite its non-nullable type.
    /// </summary>
    public bool TryGetAsset(string address, out ContentAssetInfo asset) => _assets.TryGetValue(address, out asset!);

    /// <summary>
    /// Throws KeyNotFoundException for an unknown name. The Bundle of a listed asset is found,
    /// because the constructor checked it.
    /// </summary>
    public ContentBundleInfo Bundle(string name) => _bundles[name];

    /// <summary>The packages a label pulls in, in catalogue order.</summary>
    public IEnumerable<ContentBundleInfo> BundlesWithLabel(string label) => Bundles.Where(b => b.Labels.Contains(label, StringComparer.Ordinal));

    /// <summary>Reads a catalogue; anything malformed is an <see cref="InvalidDataException"/> naming what.</summary>
    public static ContentCatalogue Parse(ReadOnlySpan<byte> utf8)
    {
        // Comes before parsing so that an oversized input is neither copied nor turned into a
        // document.
        Check(utf8.Length <= MaxCatalogueBytes, $"the content catalogue is over {MaxCatalogueBytes} bytes");
        try
        {
            // A valid catalogue nests four levels: root, bundles list, bundle, labels list.
            // Nesting beyond 8 raises a JsonException, which is rethrown below as
            // InvalidDataException.
            using var doc = JsonDocument.Parse(utf8.ToArray(), new JsonDocumentOptions { MaxDepth = 8 });
            var root = doc.RootElement;
            Check(root.ValueKind == JsonValueKind.Object, "the content catalogue is not a JSON object");
            // The kind is tested before TryGetInt32, which throws on a value that is not a number
            // instead of returning false.
            Check(root.TryGetProperty("format", out var format) && format.ValueKind == JsonValueKind.Number && format.TryGetInt32(out var f) && f == FormatVersion,
                $"the content catalogue is not of format {FormatVersion}");
            var bundles = new List<ContentBundleInfo>();
            foreach (var b in Array(root, "bundles"))
            {
                // Reading the labels first also proves that b is an object, which the
                // TryGetProperty call below needs. ToArray runs the label checks here, not at some
                // later enumeration.
                var labels = Array(b, "labels").Select(l => l.ValueKind == JsonValueKind.String ? l.GetString()! : throw Bad("a label is not a text")).ToArray();
                // A size such as 1.5 fails TryGetInt64 and is rejected; the constructor checks the
                // range.
                Check(b.TryGetProperty("size", out var size) && size.ValueKind == JsonValueKind.Number && size.TryGetInt64(out _), "a bundle has no whole size");
                bundles.Add(new ContentBundleInfo(Text(b, "name"), size.GetInt64(), Text(b, "sha256"), labels));
            }
            // ToList reads everything while the document is still open. The records hold their own
            // strings, so they outlive it.
            var assets = Array(root, "assets").Select(a => new ContentAssetInfo(Text(a, "address"), Text(a, "bundle"), Text(a, "entry"), Text(a, "kind"))).ToList();
            return new ContentCatalogue(bundles, assets);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException("the content catalogue is not valid JSON: " + e.Message, e);
        }
    }

    public byte[] ToJson()
    {
        using var stream = new MemoryStream();
        // The writer needs its own block: disposing it flushes the buffered JSON into the stream
        // before ToArray reads it.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("format", FormatVersion);
            w.WriteStartArray("bundles");
            foreach (var b in Bundles)
            {
                w.WriteStartObject();
                w.WriteString("name", b.Name);
                w.WriteNumber("size", b.Size);
                // The property names must match those Parse reads; Hash travels as "sha256".
                w.WriteString("sha256", b.Hash);
                w.WriteStartArray("labels");
                foreach (var l in b.Labels) w.WriteStringValue(l);
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartArray("assets");
            foreach (var a in Assets)
            {
                w.WriteStartObject();
                w.WriteString("address", a.Address);
                w.WriteString("bundle", a.Bundle);
                w.WriteString("entry", a.Entry);
                w.WriteString("kind", a.Kind);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return stream.ToArray();
    }

    /// <summary>Package names become URL segments and nothing else: lowercase letters, digits, '-' and '_'.</summary>
    public static bool IsName(string name) =>
        name.Length is > 0 and <= 64 && name.All(c => c is (>= 'a' and <= 'z') or (>= '0' and <= '9') or '-' or '_');

    /// <summary>
    /// 64 digits are the 32 bytes of SHA-256. Uppercase is refused because ContentCache compares
    /// with lowercase hex by plain string equality.
    /// </summary>
    public static bool IsHash(string hash) => hash.Length == 64 && hash.All(c => c is (>= '0' and <= '9') or (>= 'a' and <= 'f'));

    /// <summary>
    /// Unlike bundle names, labels may hold capitals, and matching is ordinal, so "Maps" and "maps"
    /// are different labels.
    /// </summary>
    public static bool IsLabel(string label) =>
        label.Length is > 0 and <= 64 && label.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');

    private static IEnumerable<JsonElement> Array(JsonElement obj, string name)
    {
        // TryGetProperty throws InvalidOperationException on anything but an object, and Parse
        // does not translate that, so the kind is checked first.
        Check(obj.ValueKind == JsonValueKind.Object, "a catalogue entry is not an object");
        Check(obj.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.Array, $"'{name}' is missing or not a list");
        return value.EnumerateArray().ToArray();
    }

    private static string Text(JsonElement obj, string name)
    {
        Check(obj.ValueKind == JsonValueKind.Object, "a catalogue entry is not an object");
        // A JSON null is refused here, but an empty text passes and is left to the constructor's
        // rules.
        Check(obj.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String, $"'{name}' is missing or not a text");
        return value.GetString()!;
    }

    /// <summary>
    /// Keeps bad input from flooding an error message: a 200-character name shows its first 80
    /// characters and then its length.
    /// </summary>
    private static string Quote(string s) => s.Length <= 80 ? s : s[..80] + $"… ({s.Length} characters)";

    /// <summary>
    /// Callers build the message even when the condition holds, so the expressions inside it must
    /// also work for valid values.
    /// </summary>
    private static void Check(bool condition, string message)
    {
        if (!condition) throw Bad(message);
    }

    private static InvalidDataException Bad(string message) => new("content catalogue: " + message);
}
