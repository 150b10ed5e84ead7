using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Vallorin.Engine.Storage;

/// <summary>
/// Reading the engine's own content files (rigs, camera data): one JSON object per file with its <c>"$type"</c> and
/// <c>"$guid"</c>, then fields by name. A malformed file gives an <see cref="InvalidDataException"/> naming the file
/// and the field.
/// </summary>
internal sealed class ContentJson
{
    private ContentJson(string source) => Source = source;

    public string Source { get; }

    /// <summary>Parses the file and checks its header: <paramref name="type"/> as <c>"$type"</c>, a 64-bit decimal <c>"$guid"</c>.</summary>
    public static (ContentJson Reader, JsonObject Root, ulong Guid) Open(string json, string source, string type)
    {
        var reader = new ContentJson(source);
        JsonNode? node;
        try
        {
            node = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{source}: not valid JSON ({e.Message})", e);
        }
        if (node is not JsonObject root) throw reader.Fail("", "the top level must be an object");
        var declared = reader.Text(root, "$type", "");
        if (declared != type) throw reader.Fail("$type", $"must be \"{type}\"");
        var guidText = reader.Text(root, "$guid", "");
        if (!ulong.TryParse(guidText, NumberStyles.None, CultureInfo.InvariantCulture, out var guid)) throw reader.Fail("$guid", "must be a 64-bit decimal string");
        return (reader, root, guid);
    }

    public InvalidDataException Fail(string field, string why) =>
        new(field.Length == 0 ? $"{Source}: {why}" : $"{Source}: field '{field}' {why}");

    private static string At(string path, string field) => path.Length == 0 ? field : $"{path}.{field}";

    public string Text(JsonObject o, string field, string path) =>
        OptionalText(o, field, path) ?? throw Fail(At(path, field), "is missing");

    public string? OptionalText(JsonObject o, string field, string path)
    {
        var node = o[field];
        if (node is null) return null;
        return node is JsonValue v && v.TryGetValue<string>(out var s) ? s : throw Fail(At(path, field), "must be text");
    }

    public float Number(JsonObject o, string field, string path, float fallback)
    {
        var node = o[field];
        return node is null ? fallback : Number(node, At(path, field));
    }

    public float Number(JsonNode? node, string path)
    {
        if (node is JsonValue v)
        {
            if (v.TryGetValue<double>(out var d) && double.IsFinite(d)) return (float)d;
            if (v.TryGetValue<string>(out var s) && double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out d) && double.IsFinite(d)) return (float)d;
        }
        throw Fail(path, "must be a number");
    }

    public int Integer(JsonObject o, string field, string path, int fallback)
    {
        var node = o[field];
        if (node is null) return fallback;
        return node is JsonValue v && v.TryGetValue<int>(out var i) ? i : throw Fail(At(path, field), "must be a whole number");
    }

    public bool Flag(JsonObject o, string field, string path, bool fallback)
    {
        var node = o[field];
        if (node is null) return fallback;
        return node is JsonValue v && v.TryGetValue<bool>(out var b) ? b : throw Fail(At(path, field), "must be true or false");
    }

    public Color Colour(JsonObject o, string field, string path, Color fallback)
    {
        var node = o[field];
        if (node is null) return fallback;
        if (node is JsonValue v && v.TryGetValue<string>(out var hex))
        {
            try
            {
                return Color.FromHex(hex);
            }
            catch (FormatException)
            {
            }
        }
        throw Fail(At(path, field), "must be a colour \"#RRGGBB\" or \"#RRGGBBAA\"");
    }

    public Vector2 Vector2(JsonObject o, string field, string path, Vector2 fallback)
    {
        var node = o[field];
        if (node is null) return fallback;
        var a = Numbers(node, At(path, field));
        return a.Length == 2 ? new Vector2(a[0], a[1]) : throw Fail(At(path, field), "must be [x, y]");
    }

    public Vector3 Vector3(JsonObject o, string field, string path, Vector3 fallback)
    {
        var node = o[field];
        if (node is null) return fallback;
        var a = Numbers(node, At(path, field));
        return a.Length == 3 ? new Vector3(a[0], a[1], a[2]) : throw Fail(At(path, field), "must be [x, y, z]");
    }

    public float[] Numbers(JsonNode node, string path)
    {
        if (node is not JsonArray array) throw Fail(path, "must be an array of numbers");
        var values = new float[array.Count];
        for (var i = 0; i < values.Length; i++) values[i] = Number(array[i], $"{path}[{i}]");
        return values;
    }

    public JsonArray Array(JsonObject o, string field, string path, bool required = false)
    {
        var node = o[field];
        if (node is null) return required ? throw Fail(At(path, field), "is missing") : [];
        return node as JsonArray ?? throw Fail(At(path, field), "must be an array");
    }

    public JsonObject? Object(JsonObject o, string field, string path)
    {
        var node = o[field];
        if (node is null) return null;
        return node as JsonObject ?? throw Fail(At(path, field), "must be an object");
    }

    public JsonObject Element(JsonArray array, int index, string path) =>
        array[index] as JsonObject ?? throw Fail($"{path}[{index}]", "must be an object");
}
