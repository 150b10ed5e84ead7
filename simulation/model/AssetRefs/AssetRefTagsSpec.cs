using Quantum.Core;

namespace Quantum;

[AssetRef(typeof(TagsSpec), 9517)]
public partial struct AssetRefTagsSpec;
