using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[AssetRef(typeof(UniversalVFXListSpec), 10261)]
public partial struct AssetRefUniversalVFXListSpec;
