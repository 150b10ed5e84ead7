using Quantum.Core;

namespace Quantum;

[Event(28)]
public partial class EventOnGameStart;
