/*
 * Loads the authored data a match session starts from and reports bad JSON settings as
 * InvalidDataException with the file's path in front. Load builds the asset catalog first, because
 * ReadTemplate turns the asset paths in the template into guids by searching it; ReadSession needs
 * only its own file. Both readers get their document from Parse, which lets through nothing but a
 * JSON object, and then read field by field. A missing field falls back to a default, a field of
 * the wrong kind is refused, and names that are not asked for are ignored.
 */
using System.Text.Json;
using Vallorin.Deterministic;
using Vallorin.Simulation;

namespace Vallorin.Match;

/// <summary>
/// The match session's authored data: the simulation content, the template runtime configuration
/// ("session/runtime-config.json") and the session configuration ("session/session-config.json"). Asset
/// references in the template are asset paths of the simulation content ("config/simulation-config").
/// </summary>
public sealed class SessionContent
{
    public const string RuntimeConfigFile = "session/runtime-config.json";
    public const string SessionConfigFile = "session/session-config.json";

    // Both files are a handful of lines; anything near this is not one of them.
    private const int MaxFileBytes = 64 * 1024;

    private SessionContent(AssetCatalog content, RuntimeConfig template, DeterministicConfig session)
    {
        Content = content;
        Template = template;
        SessionConfig = session;
    }

    public AssetCatalog Content { get; }
    public RuntimeConfig Template { get; }
    public DeterministicConfig SessionConfig { get; }

    /// <summary>Loads the content under <paramref name="contentRoot"/>; a fault names the file and the field.</summary>
    public static SessionContent Load(string contentRoot)
    {
        ArgumentNullException.ThrowIfNull(contentRoot);
        var content = ContentPack.Build(contentRoot);
        return new SessionContent(content, ReadTemplate(Path.Combine(contentRoot, RuntimeConfigFile), content),
            ReadSession(Path.Combine(contentRoot, SessionConfigFile)));
    }

    /// <summary>
    /// A reference left out of the file becomes AssetGuid.Invalid and a missing countdown flag
    /// becomes false. Fields not set here keep what a new RuntimeConfig gives them.
    /// </summary>
    public static RuntimeConfig ReadTemplate(string path, AssetCatalog content)
    {
        using var json = Parse(path);
        var root = json.RootElement;
        var config = new RuntimeConfig
        {
            SimulationConfig = new AssetRefSimulationConfig(Reference<SimulationConfig>(root, "SimulationConfig", path, content)),
            Map = new AssetRefBattleMap(Reference<BattleMap>(root, "Map", path, content)),
            AssetRefGameTypeSpec = new AssetRefGameTypeSpec(Reference<GameTypeSpec>(root, "GameType", path, content)),
            SkipStartOfGameCountdown = root.TryGetProperty("SkipStartOfGameCountdown", out var skip) && Bool(skip, "SkipStartOfGameCountdown", path),
        };
        return config;
    }

    public static DeterministicConfig ReadSession(string path)
    {
        using var json = Parse(path);
        var root = json.RootElement;
        // A fresh configuration supplies the fallbacks, so a file holding only InputDelay changes
        // that value and leaves the other three at their defaults.
        var defaults = new DeterministicConfig();
        var config = new DeterministicConfig
        {
            UpdateFPS = Int(root, "UpdateFPS", defaults.UpdateFPS, path),
            RollbackWindow = Int(root, "RollbackWindow", defaults.RollbackWindow, path),
            InputDelay = Int(root, "InputDelay", defaults.InputDelay, path),
            ChecksumInterval = Int(root, "ChecksumInterval", defaults.ChecksumInterval, path),
        };
        // Int checks only that each number is whole and fits an int; whether the values are
        // acceptable is decided here, once all are set. The ArgumentException is wrapped so that
        // the message names the file.
        try
        {
            config.Validate();
        }
        catch (ArgumentException e)
        {
            throw new InvalidDataException($"{path}: {e.Message}", e);
        }
        return config;
    }

    /// <summary>
    /// The caller owns the returned document and must dispose it.
    /// </summary>
    private static JsonDocument Parse(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists) throw new InvalidDataException($"{path}: the file is missing");
        // Checked before the file is read into memory. The limit is inclusive: 65536 bytes pass,
        // 65537 are refused.
        if (info.Length > MaxFileBytes) throw new InvalidDataException($"{path}: the file is {info.Length} bytes, more than {MaxFileBytes}");
        try
        {
            var document = JsonDocument.Parse(File.ReadAllBytes(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            // The readers call TryGetProperty on the root, which throws InvalidOperationException
            // on anything but an object.
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                // No caller receives this document, so it is released here.
                document.Dispose();
                throw new InvalidDataException($"{path}: the file must hold one object");
            }
            return document;
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{path}: {e.Message}", e);
        }
    }

    private static AssetGuid Reference<T>(JsonElement root, string field, string path, AssetCatalog content) where T : AssetObject
    {
        if (!root.TryGetProperty(field, out var value)) return AssetGuid.Invalid;
        if (value.ValueKind != JsonValueKind.String) throw new InvalidDataException($"{path}: {field} must be an asset path");
        var text = value.GetString()!;
        // The path must match exactly, case included, and the asset must be a T: the path of a map
        // given for GameType finds nothing and throws.
        var asset = content.Assets.OfType<T>().FirstOrDefault(a => a.Path == text)
            ?? throw new InvalidDataException($"{path}: {field} names '{text}', which is no {typeof(T).Name} of the content");
        return asset.Guid;
    }

    private static bool Bool(JsonElement value, string field, string path) => value.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new InvalidDataException($"{path}: {field} must be true or false"),
    };

    private static int Int(JsonElement root, string field, int fallback, string path)
    {
        if (!root.TryGetProperty(field, out var value)) return fallback;
        // The kind is tested first because TryGetInt32 throws on a non-number. A quoted "30",
        // null, 1.5 and 3000000000 are all refused, not replaced by the fallback.
        return value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var n) ? n : throw new InvalidDataException($"{path}: {field} must be a whole number");
    }
}
