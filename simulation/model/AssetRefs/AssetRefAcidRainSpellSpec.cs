using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[AssetRef(typeof(AcidRainSpellSpec), 2201)]
public partial struct AssetRefAcidRainSpellSpec;
