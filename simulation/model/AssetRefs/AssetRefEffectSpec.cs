using Quantum.Core;

namespace Quantum;

[AssetRef(typeof(EffectSpec), 4247)]
public partial struct AssetRefEffectSpec;
