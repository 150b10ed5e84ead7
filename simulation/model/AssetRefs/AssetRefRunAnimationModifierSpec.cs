using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[AssetRef(typeof(RunAnimationModifierSpec), 7223)]
public partial struct AssetRefRunAnimationModifierSpec;
