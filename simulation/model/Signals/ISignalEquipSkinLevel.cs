/*
 * Requests a skin level for one skin slot of an entity.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Signal]
public partial interface ISignalEquipSkinLevel
{
    void EquipSkinLevel(Frame f, EntityHandle entityRef, AssetRefSkinSlotSpec assetRefSkinSlot, int level);
}
