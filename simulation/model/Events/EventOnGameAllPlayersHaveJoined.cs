using Quantum.Core;

namespace Quantum;

[Event(30)]
public partial class EventOnGameAllPlayersHaveJoined;
