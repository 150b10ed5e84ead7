using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

public sealed partial class HealOverTimeSystem : SystemMainThreadFilter<Frame, HealOverTime>;
