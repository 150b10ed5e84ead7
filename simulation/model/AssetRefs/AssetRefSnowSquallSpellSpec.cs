using Quantum.Core;

namespace Quantum;

[AssetRef(typeof(SnowSquallSpellSpec), 8339)]
public partial struct AssetRefSnowSquallSpellSpec;
