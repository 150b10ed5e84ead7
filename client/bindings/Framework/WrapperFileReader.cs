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

    /// <summary>The file's GUID, read without building anything.</summary>
    public static AssetGuid ReadGuid(string json, string filePath)
    {
        using var file = JsonFile.Parse(json, filePath, AssetLoadException.Fault);
        return file.Root.RequireObject().Member(GuidKey).Guid();
    }

    public static AssetWrapperBase Read(string json, string filePath, string assetPath, AssetLoader loader, EngineAssetRegistry registry)
    {
        using var file = JsonFile.Parse(json, filePath, AssetLoadException.Fault);
        var root = file.Root;
        var named = root.TryMember(TypeKey, out var type) && type.Kind == JsonValueKind.String
            ? BindingLookup.ForWrapperName(type.String())
            : null;
        if (named is { IsAbstract: true })
        {
            throw type.Fail($"{named.WrapperType.Name} is abstract: name a concrete wrapper");
        }
        // The loader reads both forms, the wrapper's Settings included, and names its errors for the file as written.
        var asset = loader.LoadJson(json, filePath, assetPath);
        var binding = BindingLookup.ForAsset(asset.GetType())
            ?? throw root.FailAt(TypeKey, $"{asset.GetType().Name} has no engine-side wrapper");
        var wrapper = binding.Create!(asset);
        wrapper.name = asset.Name;
        // A name that is an asset type itself was read as the plain form, which has no engine-only fields.
        if (named?.AssetType == asset.GetType())
        {
            foreach (var member in root.Members())
            {
                if (member.Name is not (TypeKey or GuidKey or SettingsKey))
                {
                    EngineFieldReader.Assign(wrapper, member, registry);
                }
            }
        }
        return wrapper;
    }
}
