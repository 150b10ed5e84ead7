using Quantum.Core;

namespace Quantum;

[AssetRef(typeof(SlottableSpec), 8153)]
public partial struct AssetRefSlottableSpec;
