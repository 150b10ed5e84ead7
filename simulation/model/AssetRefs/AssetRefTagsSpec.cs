using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[AssetRef(typeof(TagsSpec), 9517)]
public partial struct AssetRefTagsSpec;
