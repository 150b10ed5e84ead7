using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

public sealed partial class WallSystem : SystemMainThread<Frame>, ISignalOnGameInit;
