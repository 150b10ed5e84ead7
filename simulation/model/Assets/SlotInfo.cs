using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>An information item that AdditionalSlotInfo lists.</summary>
public class SlotInfo : AssetObject;
