using Quantum.Core;

namespace Quantum;

/// <summary>Declared and keeps its id; nothing raises it.</summary>
[Event(15, Raisable = false)]
public partial class EventSlowedStart;
