using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[AssetRef(typeof(LevelSpec), 5611)]
public partial struct AssetRefLevelSpec;
