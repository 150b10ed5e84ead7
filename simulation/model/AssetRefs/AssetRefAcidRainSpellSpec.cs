using Quantum.Core;

namespace Quantum;

[AssetRef(typeof(AcidRainSpellSpec), 2201)]
public partial struct AssetRefAcidRainSpellSpec;
