using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[AssetRef(typeof(SpellSpec), 8401)]
public partial struct AssetRefSpellSpec;
