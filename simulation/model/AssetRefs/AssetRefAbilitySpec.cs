using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[AssetRef(typeof(AbilitySpec), 2077)]
public partial struct AssetRefAbilitySpec;
