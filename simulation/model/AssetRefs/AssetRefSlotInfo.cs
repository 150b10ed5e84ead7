using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[AssetRef(typeof(SlotInfo), 7967)]
public partial struct AssetRefSlotInfo;
