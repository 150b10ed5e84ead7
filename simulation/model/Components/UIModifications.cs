using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>The interface modifications in force; the level script and game over add and remove them.</summary>
[Component(Singleton = true)]
public partial struct UIModifications
{
    /// <summary>Interface modifications now in force.</summary>
    public HeapList<AssetRefUIModificationSpec> CurrentModifications;
}
