using Quantum.Core;

namespace Quantum;

[AssetRef(typeof(GameTypeSpec), 4867)]
public partial struct AssetRefGameTypeSpec;
