using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>A category of catalogue items.</summary>
public class CatalogifyCategorySpec : AssetObject
{
    /// <summary>Name.</summary>
    public string Title = "";

    /// <summary>Sort position.</summary>
    public int SortingValue;
}
