using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[AssetRef(typeof(LoadoutConfig), 5921)]
public partial struct AssetRefLoadoutConfig;
