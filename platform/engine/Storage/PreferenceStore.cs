using System.Text.Json;
using System.Text.Json.Nodes;

namespace Vallorin.Engine.Storage;

/// <summary>
/// Key-value preferences with distinct text and integer kinds, kept as JSON in one file. Saving writes a temporary
/// file and renames it over the old one, so a crash leaves either the old or the new file, never half of one.
/// A file that cannot be read is logged and set aside under a new name, and the store starts empty.
/// </summary>
public sealed class PreferenceStore
{
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly EngineLog _log;

    public PreferenceStore(string? filePath, EngineLog log)
    {
        FilePath = filePath;
        _log = log;
        if (filePath != null) Load(filePath);
    }

    /// <summary>The JSON file, or null for a store kept in memory only.</summary>
    public string? FilePath { get; }

    public bool IsDirty { get; private set; }

    public void SetString(string key, string value)
    {
        _ints.Remove(key);
        _strings[key] = value;
        IsDirty = true;
    }

    /// <summary>The text value, or the default when the key is missing or holds an integer.</summary>
    public string GetString(string key, string defaultValue = "") => _strings.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        _strings.Remove(key);
        _ints[key] = value;
        IsDirty = true;
    }

    /// <summary>The integer value, or the default when the key is missing or holds text.</summary>
    public int GetInt(string key, int defaultValue = 0) => _ints.TryGetValue(key, out var v) ? v : defaultValue;

    public bool HasKey(string key) => _strings.ContainsKey(key) || _ints.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (_strings.Remove(key) | _ints.Remove(key)) IsDirty = true;
    }

    public void DeleteAll()
    {
        _strings.Clear();
        _ints.Clear();
        IsDirty = true;
    }

    public IEnumerable<string> Keys => _strings.Keys.Concat(_ints.Keys).Order(StringComparer.Ordinal);

    public void Save()
    {
        if (FilePath is null)
        {
            IsDirty = false;
            return;
        }
        var root = new JsonObject
        {
            ["strings"] = ToObject(_strings, v => JsonValue.Create(v)),
            ["ints"] = ToObject(_ints, v => JsonValue.Create(v)),
        };
        var directory = Path.GetDirectoryName(Path.GetFullPath(FilePath))!;
        Directory.CreateDirectory(directory);
        var temp = FilePath + ".tmp";
        File.WriteAllText(temp, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        File.Move(temp, FilePath, overwrite: true);
        IsDirty = false;
    }

    private static JsonObject ToObject<T>(Dictionary<string, T> map, Func<T, JsonNode?> convert)
    {
        var obj = new JsonObject();
        foreach (var key in map.Keys.Order(StringComparer.Ordinal)) obj[key] = convert(map[key]);
        return obj;
    }

    private void Load(string path)
    {
        if (!File.Exists(path)) return;
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(path)) as JsonObject ?? throw new JsonException("the top level is not an object");
            if (root["strings"] is JsonObject strings)
                foreach (var (key, value) in strings)
                    _strings[key] = value?.GetValue<string>() ?? throw new JsonException($"text value of '{key}' is null");
            if (root["ints"] is JsonObject ints)
                foreach (var (key, value) in ints)
                    _ints[key] = value?.GetValue<int>() ?? throw new JsonException($"integer value of '{key}' is null");
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or IOException)
        {
            _strings.Clear();
            _ints.Clear();
            var aside = SetAside(path);
            _log.Write(LogLevel.Error, $"preferences file '{path}' is unreadable ({e.Message}); kept as '{aside}', starting with empty preferences");
        }
    }

    private static string SetAside(string path)
    {
        var aside = path + ".corrupt";
        for (var n = 1; File.Exists(aside); n++) aside = $"{path}.corrupt{n}";
        File.Move(path, aside);
        return aside;
    }
}
