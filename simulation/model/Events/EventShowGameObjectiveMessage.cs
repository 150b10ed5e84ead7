using Quantum.Core;

namespace Quantum;

[Event(7)]
public partial class EventShowGameObjectiveMessage;
