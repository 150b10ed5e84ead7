using Quantum.Core;

namespace Quantum;

/// <summary>A skeleton slot that skin levels equip by name.</summary>
public class SkinSlotSpec : AssetObject
{
    /// <summary>The slot name.</summary>
    public string SlotName = "";
}
