using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

public sealed partial class PassiveHealSystem : SystemMainThreadFilter<Frame, Health, PassiveHeal>;
