using Quantum.Core;

namespace Quantum;

[Event(29)]
public partial class EventOnGameStartReminder;
