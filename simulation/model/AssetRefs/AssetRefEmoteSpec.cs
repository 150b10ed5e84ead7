using Quantum.Core;

namespace Quantum;

[AssetRef(typeof(EmoteSpec), 4309)]
public partial struct AssetRefEmoteSpec;
