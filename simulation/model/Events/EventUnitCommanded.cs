using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>Declared and keeps its id; nothing raises it.</summary>
[Event(35, Raisable = false)]
public partial class EventUnitCommanded;
