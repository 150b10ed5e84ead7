using Quantum.Core;

namespace Quantum;

[AssetRef(typeof(SkinSpec), 7781)]
public partial struct AssetRefSkinSpec;
