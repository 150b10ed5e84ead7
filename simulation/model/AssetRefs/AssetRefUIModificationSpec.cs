using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[AssetRef(typeof(UIModificationSpec), 9703)]
public partial struct AssetRefUIModificationSpec;
