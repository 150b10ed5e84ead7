using Quantum.Core;

namespace Quantum;

[AssetRef(typeof(LoadoutConfig), 5921)]
public partial struct AssetRefLoadoutConfig;
