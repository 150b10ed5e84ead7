using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

public sealed partial class MineSystem : SystemMainThread<Frame>;
