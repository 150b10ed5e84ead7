using System.Reflection;
using System.Text.Json;
using Vallorin.Engine;

namespace Vallorin.Presentation.Indicators;

/// <summary>
/// Art settings read from one content file: an object whose "$type" names the settings class and whose other
/// members set its public fields by name (numbers for numbers, "#RRGGBB" or "#RRGGBBAA" text for colours). Members
/// left out keep the class's defaults. A file that is missing keeps them all; one that is malformed is logged with
/// its path and field, and the defaults are used instead.
/// </summary>
public static class ArtFile
{
    // Settings are a few dozen lines.
    private const long MaxFileBytes = 64 * 1024;

    /// <summary>The settings of <paramref name="relativePath"/> under the engine's content, read once per engine.</summary>
    public static T Load<T>(Engine.Engine engine, string relativePath) where T : class, new()
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Context.Get(() => new Slot<T>()).Value ??= Read<T>(engine, relativePath);
    }

    private static T Read<T>(Engine.Engine engine, string relativePath) where T : class, new()
    {
        if (engine.Options.ContentRoot is not { } root) return new T();
        var path = Path.Combine(root, relativePath);
        if (!File.Exists(path)) return new T();
        try
        {
            if (new FileInfo(path).Length > MaxFileBytes) throw new InvalidDataException($"{path}: the file is over {MaxFileBytes} bytes");
            return Parse<T>(File.ReadAllText(path), path);
        }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            engine.Log.Write(Engine.LogLevel.Error, e.Message);
            return new T();
        }
    }

    public static T Parse<T>(string json, string source) where T : class, new()
    {
        ArgumentNullException.ThrowIfNull(json);
        JsonElement root;
        try
        {
            using var document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            root = document.RootElement.Clone();
        }
        catch (JsonException error)
        {
            throw new InvalidDataException($"{source}: not valid JSON ({error.Message})", error);
        }
        if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"{source}: the top level must be an object");
        var settings = new T();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var member in root.EnumerateObject())
        {
            if (!seen.Add(member.Name)) throw Field(source, member.Name, "is given twice");
            if (member.Name == "$type")
            {
                if (member.Value.ValueKind != JsonValueKind.String || member.Value.GetString() != typeof(T).Name)
                    throw Field(source, "$type", $"must be \"{typeof(T).Name}\"");
                continue;
            }
            var field = typeof(T).GetField(member.Name, BindingFlags.Public | BindingFlags.Instance) ?? throw Field(source, member.Name, $"is not a field of {typeof(T).Name}");
            field.SetValue(settings, Value(member.Value, field.FieldType, source, member.Name));
        }
        return settings;
    }

    private static object Value(JsonElement value, Type type, string source, string name)
    {
        if (type == typeof(float))
        {
            if (value.ValueKind != JsonValueKind.Number || !value.TryGetSingle(out var number) || !float.IsFinite(number)) throw Field(source, name, "must be a number");
            return number;
        }
        if (type == typeof(Color))
        {
            if (value.ValueKind == JsonValueKind.String && value.GetString() is { } hex && IsHexColour(hex)) return Color.FromHex(hex);
            throw Field(source, name, "must be a colour #RRGGBB or #RRGGBBAA");
        }
        throw Field(source, name, $"has a type ({type.Name}) that content cannot set");
    }

    private static bool IsHexColour(string text) => text.Length is 7 or 9 && text[0] == '#' && text.AsSpan(1).ContainsAnyExcept(HexDigits) is false;

    private static readonly System.Buffers.SearchValues<char> HexDigits = System.Buffers.SearchValues.Create("0123456789abcdefABCDEF");

    private static InvalidDataException Field(string source, string field, string why) => new($"{source}: field '{field}' {why}");

    private sealed class Slot<T>
    {
        public T? Value;
    }
}
