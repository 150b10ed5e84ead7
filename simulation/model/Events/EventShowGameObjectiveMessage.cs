using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Event(7)]
public partial class EventShowGameObjectiveMessage;
