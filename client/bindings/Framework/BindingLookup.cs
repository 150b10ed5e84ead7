namespace Vallorin.Client.Bindings;

/// <summary>Indexes of the generated binding table by asset type and by wrapper name.</summary>
internal static class BindingLookup
{
    private static readonly Dictionary<Type, WrapperBinding> s_byAssetType =
        EngineBindingTable.Wrappers.ToDictionary(w => w.AssetType);

    private static readonly Dictionary<string, WrapperBinding> s_byWrapperName = BuildNameIndex();

    public static WrapperBinding? ForAsset(Type assetType) => s_byAssetType.GetValueOrDefault(assetType);

    /// <summary>A wrapper by its short or full name.</summary>
    public static WrapperBinding? ForWrapperName(string name) => s_byWrapperName.GetValueOrDefault(name);

    private static Dictionary<string, WrapperBinding> BuildNameIndex()
    {
        var index = new Dictionary<string, WrapperBinding>(StringComparer.Ordinal);
        foreach (var binding in EngineBindingTable.Wrappers)
        {
            index[binding.WrapperType.FullName!] = binding;
            index[binding.WrapperType.Name] = binding;
        }
        return index;
    }
}
