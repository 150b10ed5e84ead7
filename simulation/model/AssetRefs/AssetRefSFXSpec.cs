using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[AssetRef(typeof(SFXSpec), 7409)]
public partial struct AssetRefSFXSpec;
