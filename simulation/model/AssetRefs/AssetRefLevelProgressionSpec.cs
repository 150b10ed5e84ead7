using Quantum.Core;

namespace Quantum;

[AssetRef(typeof(LevelProgressionSpec), 5549)]
public partial struct AssetRefLevelProgressionSpec;
