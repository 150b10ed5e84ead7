using Quantum.Core;

namespace Quantum;

[AssetRef(typeof(MapCollection), 5983)]
public partial struct AssetRefMapCollection;
