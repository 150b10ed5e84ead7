namespace Vallorin.Deterministic;

/// <summary>
/// A reference to an asset by GUID. Typed references implement <see cref="IAssetRef{TAsset}"/>;
/// the loader fills any field of such a type from a GUID string and checks the target's type.
/// A typed reference needs a public constructor taking an <see cref="AssetGuid"/>.
/// </summary>
public interface IAssetRef
{
    AssetGuid Id { get; }
}

/// <summary>A reference that must name a <typeparamref name="TAsset"/> (or a subclass).</summary>
public interface IAssetRef<TAsset> : IAssetRef where TAsset : AssetObject
{
}
