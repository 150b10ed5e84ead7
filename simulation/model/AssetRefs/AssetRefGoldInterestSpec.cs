using Quantum.Core;

namespace Quantum;

[AssetRef(typeof(GoldInterestSpec), 5053)]
public partial struct AssetRefGoldInterestSpec;
