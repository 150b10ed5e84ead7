using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[AssetRef(typeof(TagSpec), 9083)]
public partial struct AssetRefTagSpec;
