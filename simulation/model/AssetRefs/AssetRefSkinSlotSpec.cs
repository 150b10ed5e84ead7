using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[AssetRef(typeof(SkinSlotSpec), 7471)]
public partial struct AssetRefSkinSlotSpec;
