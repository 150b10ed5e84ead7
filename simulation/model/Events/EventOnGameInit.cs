using Quantum.Core;

namespace Quantum;

[Event(27)]
public partial class EventOnGameInit;
