using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[AssetRef(typeof(DropTableSpec), 4061)]
public partial struct AssetRefDropTableSpec;
