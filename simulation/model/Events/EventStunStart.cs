using Quantum.Core;

namespace Quantum;

/// <summary>Declared and keeps its id; nothing raises it.</summary>
[Event(17, Raisable = false)]
public partial class EventStunStart;
