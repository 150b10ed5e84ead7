using Quantum.Core;

namespace Quantum;

[AssetRef(typeof(RewardSpec), 7099)]
public partial struct AssetRefRewardSpec;
