using Quantum.Core;

namespace Quantum;

[AssetRef(typeof(ProgressionSpec), 6913)]
public partial struct AssetRefProgressionSpec;
