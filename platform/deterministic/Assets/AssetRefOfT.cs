/*
 * Wraps a GUID together with the asset type it should lead to, which exists at compile time only:
 * equality, hash code and text use the GUID, and nothing here checks the asset behind it.
 */
namespace Vallorin.Deterministic;

/// <summary>A typed reference for code that wants one without a generated wrapper.</summary>
public readonly struct AssetRef<TAsset> : IAssetRef<TAsset>, IEquatable<AssetRef<TAsset>> where TAsset : AssetObject
{
    public readonly AssetGuid Id;

    public AssetRef(AssetGuid id) => Id = id;

    AssetGuid IAssetRef.Id => Id;

    public bool IsValid => Id.IsValid;

    public bool Equals(AssetRef<TAsset> other) => Id == other.Id;

    public override bool Equals(object? obj) => obj is AssetRef<TAsset> other && Equals(other);

    public override int GetHashCode() => Id.GetHashCode();

    public override string ToString() => Id.ToString();

    public static bool operator ==(AssetRef<TAsset> left, AssetRef<TAsset> right) => left.Id == right.Id;

    public static bool operator !=(AssetRef<TAsset> left, AssetRef<TAsset> right) => left.Id != right.Id;

    /// <summary>
    /// The conversion keeps the GUID and drops TAsset, so it cannot fail.
    /// </summary>
    public static implicit operator AssetRef(AssetRef<TAsset> reference) => new(reference.Id);
}
