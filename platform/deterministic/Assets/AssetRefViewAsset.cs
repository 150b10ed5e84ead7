namespace Vallorin.Deterministic;

/// <summary>A reference to an entity view asset by GUID.</summary>
[AssetRef(typeof(ViewAsset), 217)]
public readonly partial struct AssetRefViewAsset;
