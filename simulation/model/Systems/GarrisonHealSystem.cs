using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

public sealed partial class GarrisonHealSystem : SystemMainThread<Frame>;
