using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[AssetRef(typeof(CatalogifyCategorySpec), 3503)]
public partial struct AssetRefCatalogifyCategorySpec;
