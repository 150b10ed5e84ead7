using Quantum.Core;

namespace Quantum;

[AssetRef(typeof(CatalogifyCategorySpec), 3503)]
public partial struct AssetRefCatalogifyCategorySpec;
