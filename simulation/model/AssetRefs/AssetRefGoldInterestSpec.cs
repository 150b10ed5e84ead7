using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[AssetRef(typeof(GoldInterestSpec), 5053)]
public partial struct AssetRefGoldInterestSpec;
