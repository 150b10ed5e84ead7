using Quantum.Core;

namespace Quantum;

[AssetRef(typeof(UIModificationSpec), 9703)]
public partial struct AssetRefUIModificationSpec;
