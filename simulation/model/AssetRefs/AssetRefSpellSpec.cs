using Quantum.Core;

namespace Quantum;

[AssetRef(typeof(SpellSpec), 8401)]
public partial struct AssetRefSpellSpec;
