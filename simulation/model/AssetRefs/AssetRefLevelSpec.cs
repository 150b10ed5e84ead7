using Quantum.Core;

namespace Quantum;

[AssetRef(typeof(LevelSpec), 5611)]
public partial struct AssetRefLevelSpec;
