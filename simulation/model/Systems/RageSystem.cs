using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

public sealed partial class RageSystem : SystemMainThreadFilter<Frame, Rage>, ISignalAddRageToTeam;
