using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Vallorin.Engine.Storage;

/// <summary>
/// Key-value preferences with distinct text and integer kinds, kept as JSON in one file. Nothing here stops the
/// game: a file that cannot be parsed (or holds a section of the wrong kind) is logged, set aside as
/// <c>.corrupt</c> and replaced by an empty store; a file or folder that cannot be read or written is logged at
/// start and at quit. Sections this store does not know are kept and written back. Each save writes a temporary
/// file of its own, flushed to disk, then renames it over the old one, so a crash leaves either the old or the new
/// file. A lock file held for the store's life tells a second instance on the same profile, which then runs
/// without writing it.
/// </summary>
public sealed class PreferenceStore : IDisposable
{
    private const string StringsSection = "strings";
    private const string IntsSection = "ints";

    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly List<KeyValuePair<string, JsonNode?>> _otherSections = [];
    private readonly EngineLog _log;
    private FileStream? _lock;
    // Why this store leaves its file alone, said again when a save is skipped; null while it writes the profile.
    private string? _notWriting;

    public PreferenceStore(string? filePath, EngineLog log)
    {
        FilePath = filePath;
        _log = log;
        if (filePath != null)
        {
            TakeProfile(filePath);
            Load(filePath);
        }
    }

    /// <summary>The JSON file, or null for a store kept in memory only.</summary>
    public string? FilePath { get; }

    public bool IsDirty { get; private set; }

    /// <summary>False when saves leave the file alone: another instance holds the profile, or it cannot be read or written.</summary>
    public bool WritesProfile => FilePath != null && _notWriting == null;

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

    /// <summary>Writes the file; a failure is logged and the values stay in memory (never thrown). False when nothing was written.</summary>
    public bool Save()
    {
        if (FilePath is null)
        {
            IsDirty = false;
            return true;
        }
        if (_notWriting != null)
        {
            _log.Write(LogLevel.Error, $"preferences not saved to '{FilePath}': {_notWriting}");
            return false;
        }
        var temp = $"{FilePath}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp";
        try
        {
            var bytes = Encoding.UTF8.GetBytes(Serialize().ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, FilePath, overwrite: true);
            IsDirty = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            _log.Write(LogLevel.Error, $"preferences not saved to '{FilePath}': {e.Message}");
            return false;
        }
    }

    /// <summary>Releases the profile's lock file.</summary>
    public void Dispose()
    {
        _lock?.Dispose();
        _lock = null;
    }

    private JsonObject Serialize()
    {
        var root = new JsonObject
        {
            [StringsSection] = ToObject(_strings, v => JsonValue.Create(v)),
            [IntsSection] = ToObject(_ints, v => JsonValue.Create(v)),
        };
        foreach (var (name, value) in _otherSections) root[name] = value?.DeepClone();
        return root;
    }

    private static JsonObject ToObject<T>(Dictionary<string, T> map, Func<T, JsonNode?> convert)
    {
        var obj = new JsonObject();
        foreach (var key in map.Keys.Order(StringComparer.Ordinal)) obj[key] = convert(map[key]);
        return obj;
    }

    private void TakeProfile(string path)
    {
        var lockPath = path + ".lock";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            // FileShare.None takes an OS lock on the file, released by the OS if this process dies.
            _lock = new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (File.Exists(lockPath))
        {
            _notWriting = "another instance is using this profile";
            _log.Write(LogLevel.Warning, $"preferences '{path}': another instance is using this profile; this one will not write it ({e.Message})");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _notWriting = $"the profile folder cannot be written ({e.Message})";
            _log.Write(LogLevel.Error, $"preferences '{path}': the profile folder cannot be written ({e.Message}); preferences will not be saved");
        }
    }

    private void Load(string path)
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(path) && !Directory.Exists(path)) return;
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The file may be whole and only out of reach: keep it, and never write over it.
            _notWriting ??= $"the file cannot be read ({e.Message})";
            _log.Write(LogLevel.Error, $"preferences file '{path}' cannot be read ({e.Message}); starting with empty preferences, which will not be saved");
            return;
        }
        try
        {
            Parse(bytes);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or ArgumentException)
        {
            _strings.Clear();
            _ints.Clear();
            _otherSections.Clear();
            if (_notWriting != null)
            {
                _log.Write(LogLevel.Error, $"preferences file '{path}' is unreadable ({e.Message}); left in place, starting with empty preferences");
                return;
            }
            try
            {
                var aside = SetAside(path);
                _log.Write(LogLevel.Error, $"preferences file '{path}' is unreadable ({e.Message}); kept as '{aside}', starting with empty preferences");
            }
            catch (Exception move) when (move is IOException or UnauthorizedAccessException)
            {
                _notWriting = $"the unreadable file cannot be set aside ({move.Message})";
                _log.Write(LogLevel.Error, $"preferences file '{path}' is unreadable ({e.Message}) and cannot be set aside ({move.Message}); starting with empty preferences, which will not be saved");
            }
        }
    }

    private void Parse(byte[] bytes)
    {
        using var document = JsonDocument.Parse(bytes);
        if (document.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the top level is not an object");
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var section in document.RootElement.EnumerateObject())
        {
            if (!seen.Add(section.Name)) throw new JsonException($"section '{section.Name}' appears twice");
            switch (section.Name)
            {
                case StringsSection:
                    ReadSection(section, _strings, value => value.ValueKind == JsonValueKind.String
                        ? value.GetString()! : throw new JsonException($"a text value is {value.ValueKind}"));
                    break;
                case IntsSection:
                    ReadSection(section, _ints, value => value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var n)
                        ? n : throw new JsonException($"an integer value is {value.GetRawText()}"));
                    break;
                default:
                    _otherSections.Add(new(section.Name, JsonNode.Parse(section.Value.GetRawText())));
                    break;
            }
        }
    }

    private static void ReadSection<T>(JsonProperty section, Dictionary<string, T> into, Func<JsonElement, T> read)
    {
        if (section.Value.ValueKind != JsonValueKind.Object)
            throw new JsonException($"section '{section.Name}' is {section.Value.ValueKind}, not an object");
        foreach (var entry in section.Value.EnumerateObject())
        {
            if (!into.TryAdd(entry.Name, read(entry.Value))) throw new JsonException($"key '{entry.Name}' appears twice in '{section.Name}'");
        }
    }

    private static string SetAside(string path)
    {
        var aside = path + ".corrupt";
        for (var n = 1; File.Exists(aside); n++) aside = $"{path}.corrupt{n}";
        File.Move(path, aside);
        return aside;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
