namespace Vallorin.Deterministic;

/// <summary>Looks assets up by GUID; handed to <see cref="AssetObject.Loaded"/> so an asset can resolve its references.</summary>
public interface IAssetResolver
{
    AssetObject? FindAsset(AssetGuid guid);

    /// <summary>The asset with that GUID when it is a <typeparamref name="T"/>; null when unknown or of another type.</summary>
    T? FindAsset<T>(AssetGuid guid) where T : AssetObject => FindAsset(guid) as T;
}
