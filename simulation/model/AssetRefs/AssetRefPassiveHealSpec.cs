using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[AssetRef(typeof(PassiveHealSpec), 6169)]
public partial struct AssetRefPassiveHealSpec;
