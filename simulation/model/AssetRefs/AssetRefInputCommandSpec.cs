using Quantum.Core;

namespace Quantum;

[AssetRef(typeof(InputCommandSpec), 5363)]
public partial struct AssetRefInputCommandSpec;
