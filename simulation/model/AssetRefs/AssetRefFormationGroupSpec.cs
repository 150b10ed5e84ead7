using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[AssetRef(typeof(FormationGroupSpec), 4681)]
public partial struct AssetRefFormationGroupSpec;
