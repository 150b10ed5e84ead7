using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

public sealed partial class WallBuilderSystem : SystemMainThreadFilter<Frame, WallBuilder, Health>;
