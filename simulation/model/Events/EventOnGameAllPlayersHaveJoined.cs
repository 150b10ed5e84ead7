using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Event(30)]
public partial class EventOnGameAllPlayersHaveJoined;
