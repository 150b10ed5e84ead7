using Quantum.Core;

namespace Quantum;

[AssetRef(typeof(FlyingSpec), 4619)]
public partial struct AssetRefFlyingSpec;
