using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Event(28)]
public partial class EventOnGameStart;
