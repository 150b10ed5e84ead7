using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>A statue look.</summary>
public class StatuePersonalizationSpec : AssetObject
{
    /// <summary>Template of the statue.</summary>
    public AssetRefEntityTemplate StatuePrototype;

    /// <summary>View asset of the statue.</summary>
    public AssetRefViewAsset StatueView;
}
