using System.Text.Json;
using Quantum.Core;

namespace Vallorin.Client.Bindings;

/// <summary>
/// Reads one content file into its wrapper. Two forms are accepted:
/// a plain asset (<c>"$type"</c> names the asset type; the wrapper gets it as its settings and default engine-only
/// data), or a wrapper (<c>"$type"</c> names the wrapper, <c>"Settings"</c> holds the asset's fields, and the
/// wrapper's engine-only fields follow by name). Either way the asset itself is read by the simulation's loader.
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
        var typeName = root.TryGetProperty(TypeKey, out var type) && type.ValueKind == JsonValueKind.String
            ? type.GetString()!
            : null;
        if (typeName is null || BindingLookup.ForWrapperName(typeName) is not { } binding)
        {
            var plain = loader.LoadJson(json, filePath, assetPath);
            var plainBinding = BindingLookup.ForAsset(plain.GetType())
                ?? throw new AssetLoadException(filePath, TypeKey, $"{plain.GetType().Name} has no engine-side wrapper");
            return Named(plainBinding.Create!(plain), plain);
        }
        if (binding.IsAbstract)
        {
            throw new AssetLoadException(filePath, TypeKey, $"{binding.WrapperType.Name} is abstract: name a concrete wrapper");
        }
        var assetJson = SettingsAsAsset(root, binding.AssetType, filePath);
        AssetObject asset;
        try
        {
            asset = loader.LoadJson(assetJson, filePath, assetPath);
        }
        catch (AssetLoadException e) when (e.Field is not null && e.Field != GuidKey)
        {
            throw new AssetLoadException(filePath, $"{SettingsKey}.{e.Field}", e.Reason, e);
        }
        var wrapper = Named(binding.Create!(asset), asset);
        foreach (var property in root.EnumerateObject())
        {
            if (property.Name is not (TypeKey or GuidKey or SettingsKey))
            {
                EngineFieldReader.Assign(wrapper, property, filePath, registry);
            }
        }
        return wrapper;
    }

    private static AssetWrapperBase Named(AssetWrapperBase wrapper, AssetObject asset)
    {
        wrapper.name = asset.Name;
        return wrapper;
    }

    /// <summary>The settings object rewritten as a plain asset file of <paramref name="assetType"/> with the wrapper's GUID.</summary>
    private static string SettingsAsAsset(JsonElement root, Type assetType, string filePath)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString(TypeKey, assetType.FullName);
            if (root.TryGetProperty(GuidKey, out var guid))
            {
                writer.WritePropertyName(GuidKey);
                guid.WriteTo(writer);
            }
            if (root.TryGetProperty(SettingsKey, out var settings))
            {
                if (settings.ValueKind != JsonValueKind.Object)
                {
                    throw new AssetLoadException(filePath, SettingsKey, "expected an object with the asset's fields");
                }
                foreach (var property in settings.EnumerateObject())
                {
                    if (property.Name.StartsWith('$'))
                    {
                        throw new AssetLoadException(filePath, $"{SettingsKey}.{property.Name}", "the wrapper's own $type and $guid name the asset");
                    }
                    property.WriteTo(writer);
                }
            }
            writer.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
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
