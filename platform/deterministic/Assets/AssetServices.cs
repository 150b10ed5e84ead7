namespace Vallorin.Deterministic;

/// <summary>The asset layer as frames use it: the static database, plus one dynamic database per frame.</summary>
public sealed class AssetServices : IFrameAssetServices
{
    public static readonly AssetServices Instance = new();

    public IFrameDynamicAssets CreateDynamicAssets() => new DynamicAssetDB();

    /// <summary>The asset with that GUID in the frame's dynamic database or the static database, or null.</summary>
    public static AssetObject? FindAsset(FrameBase frame, AssetGuid guid) =>
        guid.IsDynamic ? (frame.DynamicAssets as DynamicAssetDB)?.FindAsset(guid) : AssetDatabase.FindAsset(guid);

    public static T? FindAsset<T>(FrameBase frame, AssetGuid guid) where T : AssetObject => FindAsset(frame, guid) as T;

    public void RequireResolved(FrameBase frame, IReadOnlyList<AssetGuid> guids)
    {
        foreach (var guid in guids)
        {
            if (guid.IsValid && FindAsset(frame, guid) is null)
            {
                throw new FrameSerializationException($"The frame references asset {guid} ({guid.Value}), which neither asset database holds.");
            }
        }
    }

    public void DumpStaticChecksums(FrameDumpWriter writer)
    {
        foreach (var asset in AssetDatabase.Assets)
        {
            writer.Line($"{asset.Guid}: {AssetDatabase.Catalog.GetChecksum(asset)}");
        }
    }
}
