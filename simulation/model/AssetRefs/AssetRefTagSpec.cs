using Quantum.Core;

namespace Quantum;

[AssetRef(typeof(TagSpec), 9083)]
public partial struct AssetRefTagSpec;
