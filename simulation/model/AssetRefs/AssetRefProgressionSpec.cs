using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[AssetRef(typeof(ProgressionSpec), 6913)]
public partial struct AssetRefProgressionSpec;
