using Quantum.Core;

namespace Quantum;

[AssetRef(typeof(StatuePersonalizationSpec), 8773)]
public partial struct AssetRefStatuePersonalizationSpec;
