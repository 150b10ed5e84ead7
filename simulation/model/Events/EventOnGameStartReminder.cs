using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Event(29)]
public partial class EventOnGameStartReminder;
