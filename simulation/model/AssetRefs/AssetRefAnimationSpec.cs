using Quantum.Core;

namespace Quantum;

[AssetRef(typeof(AnimationSpec), 2449)]
public partial struct AssetRefAnimationSpec;
