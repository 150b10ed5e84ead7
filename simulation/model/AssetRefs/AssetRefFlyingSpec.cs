using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[AssetRef(typeof(FlyingSpec), 4619)]
public partial struct AssetRefFlyingSpec;
