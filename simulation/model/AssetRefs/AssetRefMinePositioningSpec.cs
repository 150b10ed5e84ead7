using Quantum.Core;

namespace Quantum;

[AssetRef(typeof(MinePositioningSpec), 6107)]
public partial struct AssetRefMinePositioningSpec;
