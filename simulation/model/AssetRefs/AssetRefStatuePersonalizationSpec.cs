using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[AssetRef(typeof(StatuePersonalizationSpec), 8773)]
public partial struct AssetRefStatuePersonalizationSpec;
