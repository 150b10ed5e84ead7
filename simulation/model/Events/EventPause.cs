using Quantum.Core;

namespace Quantum;

[Event(25)]
public partial class EventPause;
