using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[AssetRef(typeof(AnimationSpec), 2449)]
public partial struct AssetRefAnimationSpec;
