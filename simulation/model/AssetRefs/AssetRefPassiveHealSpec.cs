using Quantum.Core;

namespace Quantum;

[AssetRef(typeof(PassiveHealSpec), 6169)]
public partial struct AssetRefPassiveHealSpec;
