using Quantum.Core;

namespace Quantum;

[Signal]
public partial interface ISignalEquipSkinLevel
{
    void EquipSkinLevel(Frame f, EntityHandle entityRef, AssetRefSkinSlotSpec assetRefSkinSlot, int level);
}
