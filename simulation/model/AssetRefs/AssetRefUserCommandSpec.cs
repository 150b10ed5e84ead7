using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[AssetRef(typeof(UserCommandSpec), 10447)]
public partial struct AssetRefUserCommandSpec;
