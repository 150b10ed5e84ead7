using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>A registered component that entity templates may carry: information assets attached to a card's unit.</summary>
[Component]
public partial struct AdditionalSlotInfo
{
    /// <summary>The information assets to show.</summary>
    public HeapList<AssetRefSlotInfo> SlotInfos;
}
