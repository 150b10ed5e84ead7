using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[AssetRef(typeof(SlottableSpec), 8153)]
public partial struct AssetRefSlottableSpec;
