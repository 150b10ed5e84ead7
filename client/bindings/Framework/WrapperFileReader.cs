using System.Text.Json;
using Vallorin.Deterministic;

namespace Vallorin.Client.Bindings;

/// <summary>
/// Reads one content file into its wrapper. Two forms are accepted:
/// a plain asset (<c>"$type"</c> names the asset type; the wrapper gets it as its settings and default engine-only
/// data), or a wrapper (<c>"$type"</c> names the wrapper, <c>"Settings"</c> holds the asset's fields, and the
/// wrapper's engine-only fields follow by name). Either way the asset itself is read by the simulation's loader,
/// which knows both forms; only the engine-only fields are read here.
/// </summary>
internal static class WrapperFileReader
{
    public const string TypeKey = "$type";
    public const string GuidKey = "$guid";
    public const string SettingsKey = "Settings";

    private static readonly JsonDocumentOptions s_options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 64,
    };

    /// <summary>The file's GUID, read without building anything.</summary>
    public static AssetGuid ReadGuid(string json, string filePath)
    {
        using var document = Parse(json, filePath);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new AssetLoadException(filePath, null, "an asset must be a JSON object");
        }
        if (!root.TryGetProperty(GuidKey, out var guid) || guid.ValueKind != JsonValueKind.String
            || !AssetGuid.TryParse(guid.GetString(), out var value))
        {
            throw new AssetLoadException(filePath, GuidKey, "missing or not a 64-bit decimal string");
        }
        return value;
    }

    public static AssetWrapperBase Read(string json, string filePath, string assetPath, AssetLoader loader, EngineAssetRegistry registry)
    {
        using var document = Parse(json, filePath);
        var root = document.RootElement;
        var named = root.ValueKind == JsonValueKind.Object && root.TryGetProperty(TypeKey, out var type) && type.ValueKind == JsonValueKind.String
            ? BindingLookup.ForWrapperName(type.GetString()!)
            : null;
        if (named is { IsAbstract: true })
        {
            throw new AssetLoadException(filePath, TypeKey, $"{named.WrapperType.Name} is abstract: name a concrete wrapper");
        }
        // The loader reads both forms, the wrapper's Settings included, and names its errors for the file as written.
        var asset = loader.LoadJson(json, filePath, assetPath);
        var binding = BindingLookup.ForAsset(asset.GetType())
            ?? throw new AssetLoadException(filePath, TypeKey, $"{asset.GetType().Name} has no engine-side wrapper");
        var wrapper = binding.Create!(asset);
        wrapper.name = asset.Name;
        // A name that is an asset type itself was read as the plain form, which has no engine-only fields.
        if (named?.AssetType == asset.GetType())
        {
            foreach (var property in root.EnumerateObject())
            {
                if (property.Name is not (TypeKey or GuidKey or SettingsKey))
                {
                    EngineFieldReader.Assign(wrapper, property, filePath, registry);
                }
            }
        }
        return wrapper;
    }

    private static JsonDocument Parse(string json, string filePath)
    {
        try
        {
            return JsonDocument.Parse(json, s_options);
        }
        catch (JsonException e)
        {
            throw new AssetLoadException(filePath, null, $"malformed JSON (line {e.LineNumber + 1}): {e.Message}", e);
        }
    }
}
