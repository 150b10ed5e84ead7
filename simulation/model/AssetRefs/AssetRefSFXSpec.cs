using Quantum.Core;

namespace Quantum;

[AssetRef(typeof(SFXSpec), 7409)]
public partial struct AssetRefSFXSpec;
