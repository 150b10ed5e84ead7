namespace Vallorin.Deterministic;

/// <summary>A reference to a map by GUID.</summary>
[AssetRef(typeof(BattleMap), 62)]
public readonly partial struct AssetRefBattleMap;
