using Quantum.Core;

namespace Quantum;

/// <summary>An information item that AdditionalSlotInfo lists.</summary>
public class SlotInfo : AssetObject;
