namespace Vallorin.Deterministic;

/// <summary>
/// The process-wide static asset database: installed once before a match, read by every frame, never changed
/// during a match. Tests that install catalogs should share one xunit collection, since the state is global.
/// </summary>
public static class AssetDatabase
{
    private static volatile AssetCatalog s_catalog = AssetCatalog.Empty;

    public static AssetCatalog Catalog => s_catalog;

    /// <summary>Every static asset in ascending GUID order (the order of the dump).</summary>
    public static IReadOnlyList<AssetObject> Assets => s_catalog.Assets;

    public static int Count => s_catalog.Count;

    public static void Load(AssetCatalog catalog)
    {
        ArgumentNullException.ThrowIfNull(catalog);
        s_catalog = catalog;
    }

    public static void Load(IEnumerable<AssetObject> assets) => Load(AssetCatalog.Create(assets));

    public static void Reset() => s_catalog = AssetCatalog.Empty;

    public static AssetObject? FindAsset(AssetGuid guid) => s_catalog.FindAsset(guid);

    /// <summary>The asset when it exists and is a <typeparamref name="T"/>, else null.</summary>
    public static T? FindAsset<T>(AssetGuid guid) where T : AssetObject => s_catalog.FindAsset(guid) as T;

    public static T? FindAsset<T>(AssetRef reference) where T : AssetObject => s_catalog.FindAsset(reference.Id) as T;

    public static T? FindAsset<T>(AssetRef<T> reference) where T : AssetObject => s_catalog.FindAsset(reference.Id) as T;
}
