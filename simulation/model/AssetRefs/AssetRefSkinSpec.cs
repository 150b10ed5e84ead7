using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[AssetRef(typeof(SkinSpec), 7781)]
public partial struct AssetRefSkinSpec;
