using Quantum.Core;

namespace Quantum;

[AssetRef(typeof(UniversalVFXListSpec), 10261)]
public partial struct AssetRefUniversalVFXListSpec;
