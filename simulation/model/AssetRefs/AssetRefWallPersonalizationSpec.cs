using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[AssetRef(typeof(WallPersonalizationSpec), 10943)]
public partial struct AssetRefWallPersonalizationSpec;
