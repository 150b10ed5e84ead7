using Quantum.Core;

namespace Quantum;

[AssetRef(typeof(SlotInfo), 7967)]
public partial struct AssetRefSlotInfo;
