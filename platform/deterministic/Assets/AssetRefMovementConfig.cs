namespace Vallorin.Deterministic;

/// <summary>A reference to a movement configuration by GUID.</summary>
[AssetRef(typeof(MovementConfig), 155)]
public readonly partial struct AssetRefMovementConfig;
