using Quantum.Core;

namespace Quantum;

[AssetRef(typeof(AbilitySpec), 2077)]
public partial struct AssetRefAbilitySpec;
