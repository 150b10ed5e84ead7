using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[AssetRef(typeof(RewardSpec), 7099)]
public partial struct AssetRefRewardSpec;
