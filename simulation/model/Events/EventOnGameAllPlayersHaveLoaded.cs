using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Event(31)]
public partial class EventOnGameAllPlayersHaveLoaded;
