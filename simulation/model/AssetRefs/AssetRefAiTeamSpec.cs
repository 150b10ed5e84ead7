using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[AssetRef(typeof(AiTeamSpec), 2263)]
public partial struct AssetRefAiTeamSpec;
