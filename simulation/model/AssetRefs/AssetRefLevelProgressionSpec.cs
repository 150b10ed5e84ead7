using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[AssetRef(typeof(LevelProgressionSpec), 5549)]
public partial struct AssetRefLevelProgressionSpec;
