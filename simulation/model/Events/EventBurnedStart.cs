using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>Declared and keeps its id; nothing raises it.</summary>
[Event(16, Raisable = false)]
public partial class EventBurnedStart;
