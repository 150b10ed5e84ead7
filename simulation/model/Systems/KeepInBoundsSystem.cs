using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

public sealed partial class KeepInBoundsSystem : SystemMainThread<Frame>;
