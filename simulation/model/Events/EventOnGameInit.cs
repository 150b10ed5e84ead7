using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Event(27)]
public partial class EventOnGameInit;
