using Quantum.Core;

namespace Quantum;

[AssetRef(typeof(VFXSpec), 10757)]
public partial struct AssetRefVFXSpec;
