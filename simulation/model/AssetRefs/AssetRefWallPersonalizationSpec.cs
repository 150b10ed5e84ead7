using Quantum.Core;

namespace Quantum;

[AssetRef(typeof(WallPersonalizationSpec), 10943)]
public partial struct AssetRefWallPersonalizationSpec;
