using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[AssetRef(typeof(EffectSpec), 4247)]
public partial struct AssetRefEffectSpec;
