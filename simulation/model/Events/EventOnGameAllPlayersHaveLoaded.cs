using Quantum.Core;

namespace Quantum;

[Event(31)]
public partial class EventOnGameAllPlayersHaveLoaded;
