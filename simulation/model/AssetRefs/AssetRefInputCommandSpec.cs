using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[AssetRef(typeof(InputCommandSpec), 5363)]
public partial struct AssetRefInputCommandSpec;
