using Quantum.Core;

namespace Quantum;

[AssetRef(typeof(AiTeamSpec), 2263)]
public partial struct AssetRefAiTeamSpec;
