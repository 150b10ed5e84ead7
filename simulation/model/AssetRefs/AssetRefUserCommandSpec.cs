using Quantum.Core;

namespace Quantum;

[AssetRef(typeof(UserCommandSpec), 10447)]
public partial struct AssetRefUserCommandSpec;
