using Quantum.Core;

namespace Quantum;

[AssetRef(typeof(TeslaCoilSpellSpec), 9641)]
public partial struct AssetRefTeslaCoilSpellSpec;
