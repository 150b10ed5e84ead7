using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>A skeleton slot that skin levels equip by name.</summary>
public class SkinSlotSpec : AssetObject
{
    /// <summary>The slot name.</summary>
    public string SlotName = "";
}
