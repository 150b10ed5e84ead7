using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[AssetRef(typeof(MapCollection), 5983)]
public partial struct AssetRefMapCollection;
