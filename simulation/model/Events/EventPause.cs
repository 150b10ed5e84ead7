using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Event(25)]
public partial class EventPause;
