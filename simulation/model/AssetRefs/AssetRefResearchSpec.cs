using Quantum.Core;

namespace Quantum;

[AssetRef(typeof(ResearchSpec), 7037)]
public partial struct AssetRefResearchSpec;
