using Quantum.Core;

namespace Quantum;

/// <summary>A statue look.</summary>
public class StatuePersonalizationSpec : AssetObject
{
    /// <summary>Template of the statue.</summary>
    public AssetRefEntityTemplate StatuePrototype;

    /// <summary>View asset of the statue.</summary>
    public AssetRefViewAsset StatueView;
}
