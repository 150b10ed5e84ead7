using Quantum.Core;

namespace Quantum;

[AssetRef(typeof(RunAnimationModifierSpec), 7223)]
public partial struct AssetRefRunAnimationModifierSpec;
