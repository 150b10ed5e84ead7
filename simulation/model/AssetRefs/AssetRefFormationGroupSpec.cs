using Quantum.Core;

namespace Quantum;

[AssetRef(typeof(FormationGroupSpec), 4681)]
public partial struct AssetRefFormationGroupSpec;
