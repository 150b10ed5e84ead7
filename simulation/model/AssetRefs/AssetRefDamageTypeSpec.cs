using Quantum.Core;

namespace Quantum;

[AssetRef(typeof(DamageTypeSpec), 3937)]
public partial struct AssetRefDamageTypeSpec;
