namespace Vallorin.Simulation;

/// <summary>Card information on the fixation property.</summary>
public class FixateSlotInfo : SlotInfo;
