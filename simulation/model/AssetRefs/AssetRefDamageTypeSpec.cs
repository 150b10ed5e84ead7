using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[AssetRef(typeof(DamageTypeSpec), 3937)]
public partial struct AssetRefDamageTypeSpec;
