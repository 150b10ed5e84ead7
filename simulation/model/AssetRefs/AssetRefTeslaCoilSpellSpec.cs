using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[AssetRef(typeof(TeslaCoilSpellSpec), 9641)]
public partial struct AssetRefTeslaCoilSpellSpec;
