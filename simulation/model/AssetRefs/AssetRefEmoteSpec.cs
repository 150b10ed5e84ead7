using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[AssetRef(typeof(EmoteSpec), 4309)]
public partial struct AssetRefEmoteSpec;
