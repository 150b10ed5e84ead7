using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>Declared and keeps its id; nothing raises it.</summary>
[Event(14, Raisable = false)]
public partial class EventPoisonedStart;
