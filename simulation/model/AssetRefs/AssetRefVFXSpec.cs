using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[AssetRef(typeof(VFXSpec), 10757)]
public partial struct AssetRefVFXSpec;
