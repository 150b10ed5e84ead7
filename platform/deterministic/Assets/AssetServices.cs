namespace Vallorin.Deterministic;

/// <summary>
/// The asset layer as the frames of one session use it: the catalog of static assets the session was started
/// with, plus one dynamic database per frame. Each session has its own, so matches with different content can
/// run side by side in one process.
/// </summary>
public sealed class AssetServices : IFrameAssetServices
{
    public AssetServices(AssetCatalog catalog)
    {
        ArgumentNullException.ThrowIfNull(catalog);
        Catalog = catalog;
    }

    public AssetCatalog Catalog { get; }

    public IFrameDynamicAssets CreateDynamicAssets() => new DynamicAssetDB(Catalog);

    /// <summary>The asset with that GUID in the frame's dynamic database or its session's catalog, or null.</summary>
    public static AssetObject? FindAsset(FrameBase frame, AssetGuid guid) =>
        guid.IsDynamic ? (frame.DynamicAssets as DynamicAssetDB)?.FindAsset(guid) : frame.Context.AssetServices?.Catalog.FindAsset(guid);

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
        foreach (var asset in Catalog.Assets)
        {
            writer.Line($"{asset.Guid}: {Catalog.GetChecksum(asset)}");
        }
    }
}
