using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[AssetRef(typeof(SnowSquallSpellSpec), 8339)]
public partial struct AssetRefSnowSquallSpellSpec;
