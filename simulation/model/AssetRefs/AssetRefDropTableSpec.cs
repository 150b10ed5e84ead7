using Quantum.Core;

namespace Quantum;

[AssetRef(typeof(DropTableSpec), 4061)]
public partial struct AssetRefDropTableSpec;
