using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>Declared and keeps its id; nothing raises it.</summary>
[Event(15, Raisable = false)]
public partial class EventSlowedStart;
