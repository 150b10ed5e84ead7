using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

public sealed partial class StatueSystem : SystemMainThread<Frame>, ISignalAllPlayersHaveJoined;
