using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[AssetRef(typeof(MinePositioningSpec), 6107)]
public partial struct AssetRefMinePositioningSpec;
