using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[AssetRef(typeof(GameTypeSpec), 4867)]
public partial struct AssetRefGameTypeSpec;
