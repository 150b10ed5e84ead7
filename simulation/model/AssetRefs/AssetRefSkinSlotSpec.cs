using Quantum.Core;

namespace Quantum;

[AssetRef(typeof(SkinSlotSpec), 7471)]
public partial struct AssetRefSkinSlotSpec;
