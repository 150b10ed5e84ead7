namespace Vallorin.Deterministic;

/// <summary>A reference to an entity template by GUID.</summary>
[AssetRef(typeof(EntityTemplate), 93)]
public readonly partial struct AssetRefEntityTemplate;
