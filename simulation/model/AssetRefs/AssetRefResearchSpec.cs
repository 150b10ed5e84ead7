using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[AssetRef(typeof(ResearchSpec), 7037)]
public partial struct AssetRefResearchSpec;
